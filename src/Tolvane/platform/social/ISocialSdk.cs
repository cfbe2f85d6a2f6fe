using Tolvane.Engine.Rendering;

namespace Tolvane.Platform.Social;

/// <summary>The answer of a login: an error text, or cancelled, or neither (a user is logged in).</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled);

/// <summary>The current session's token: who it is for and what was granted.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions);

/// <summary>One Graph answer: a JSON text or a picture, an error text and a cancelled flag.</summary>
public sealed class GraphResult
{
    public string? Error;
    public bool Cancelled;
    public string RawResult = "";
    public Texture2D? Texture;
}

/// <summary>The answer of the app-request dialog: the request id (none when nothing was sent) and the recipients.</summary>
public sealed record AppRequestResult(string? RequestId, IReadOnlyList<string> To, bool Cancelled, string? Error);

/// <summary>
/// The social network's SDK as the game uses it. Every callback arrives on the main loop.
/// Graph calls are answered only for the current session's token.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    SocialAccessToken? CurrentAccessToken { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done);
    void LogOut();
    void GraphGet(string path, Action<GraphResult> done);
    void GraphDelete(string path, Action<GraphResult> done);
    void AppRequest(string message, IReadOnlyList<string>? to, string? filter, int? maxRecipients, string data, string title, Action<AppRequestResult> done);
}
