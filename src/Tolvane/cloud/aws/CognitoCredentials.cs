using Amazon.Runtime;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Cloud;

/// <summary>
/// Cognito credentials of one identity pool: the identity id is cached on the device (a preference per pool); the
/// temporary keys live in memory only and are fetched again when they near their expiry.
/// </summary>
public sealed class CognitoCredentials : AWSCredentials
{
    public string IdentityPoolId { get; }
    public string Region { get; }
    private readonly CognitoIdentityClient client;
    private readonly World world;
    private readonly object gate = new();
    private string? identityId;
    private ImmutableCredentials? keys;
    private DateTime expiresUtc;

    public CognitoCredentials(string identityPoolId, string region, CognitoIdentityClient client)
    {
        IdentityPoolId = identityPoolId;
        Region = region;
        this.client = client;
        world = World.Current;
        var cached = PlayerPrefs.GetString(CacheKey, "");
        identityId = cached.Length > 0 ? cached : null;
    }

    private string CacheKey => "CognitoIdentityId." + IdentityPoolId;

    /// <summary>The identity id cached on the device, or null.</summary>
    public string? GetCachedIdentityId()
    {
        lock (gate) return identityId;
    }

    /// <summary>The cached id, or a new one asked of the service (then cached).</summary>
    public async Task<string> GetIdentityIdAsync()
    {
        var cached = GetCachedIdentityId();
        if (cached != null) return cached;
        var id = await client.GetId(IdentityPoolId).ConfigureAwait(false);
        lock (gate) identityId ??= id;
        // preferences belong to the main loop
        world.Post(() => { if (GetCachedIdentityId() == id) PlayerPrefs.SetString(CacheKey, id); });
        return id;
    }

    /// <summary>Forgets the cached identity and the temporary keys.</summary>
    public void Clear()
    {
        lock (gate) { identityId = null; keys = null; }
        PlayerPrefs.DeleteKey(CacheKey);
    }

    public override ImmutableCredentials GetCredentials() => GetCredentialsAsync().GetAwaiter().GetResult();

    public override async Task<ImmutableCredentials> GetCredentialsAsync()
    {
        lock (gate)
            if (keys != null && DateTime.UtcNow < expiresUtc.AddMinutes(-5)) return keys;
        var id = await GetIdentityIdAsync().ConfigureAwait(false);
        var (ak, sk, token, expiration) = await client.GetCredentialsForIdentity(id).ConfigureAwait(false);
        var fresh = new ImmutableCredentials(ak, sk, token);
        lock (gate) { keys = fresh; expiresUtc = expiration; }
        return fresh;
    }
}
