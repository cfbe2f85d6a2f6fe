namespace Tolvane.Platform.Share;

/// <summary>One request to the platform's share sheet: a picture file, a subject, a heading and a text.</summary>
public sealed record ShareRequest(string FilePath, string Subject, string Title, string Text, int Width, int Height, byte[] Rgba);

/// <summary>The platform's native share sheet.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
