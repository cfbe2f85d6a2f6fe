namespace Tolvane.Platform.Share;

/// <summary>
/// One request to the platform's share sheet: a picture file, a subject, a heading and a text, optionally aimed at
/// one app. <paramref name="Rgba"/> holds the picture's pixels when the caller has them; null shares the file as it is.
/// </summary>
public sealed record ShareRequest(string FilePath, string Subject, string Title, string Text, int Width, int Height, byte[]? Rgba,
    string TargetPackage = "default");

/// <summary>The platform's native share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Opens the sheet; false (logged) when it could not.</summary>
    bool Share(ShareRequest request);
    /// <summary>Whether an app of this package id is installed.</summary>
    bool IsAppInstalled(string packageName);
}
