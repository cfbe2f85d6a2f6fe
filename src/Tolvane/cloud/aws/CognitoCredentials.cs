using Amazon.Runtime;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Cloud;

/// <summary>
/// Cognito credentials of one identity pool: the identity id is cached on the device (a preference per pool); the
/// temporary keys live in memory only and are kept until shortly before they expire. Callers that ask at the same
/// time share one call to the service.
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
    private DateTime expiresUtc, fetchedUtc;
    private Task<ImmutableCredentials>? fetchingKeys;
    private Task<string>? fetchingId;

    /// <summary>The clock the keys' expiry is read against (tests move it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// How long before their expiry keys are replaced: five minutes of the usual hour, a sixth of a shorter
    /// lifetime (keys valid for 90 s are used for 75 s).
    /// </summary>
    public static TimeSpan RefreshMargin(TimeSpan lifetime) =>
        lifetime <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromTicks(Math.Min(TimeSpan.FromMinutes(5).Ticks, lifetime.Ticks / 6));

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
    public Task<string> GetIdentityIdAsync()
    {
        lock (gate)
        {
            if (identityId != null) return Task.FromResult(identityId);
            return fetchingId ??= Task.Run(FetchIdentityId);
        }
    }

    private async Task<string> FetchIdentityId()
    {
        try
        {
            var id = await client.GetId(IdentityPoolId).ConfigureAwait(false);
            lock (gate) identityId ??= id;
            // preferences belong to the main loop
            world.Post(() => { if (GetCachedIdentityId() == id) PlayerPrefs.SetString(CacheKey, id); });
            return id;
        }
        finally { lock (gate) fetchingId = null; }
    }

    /// <summary>Forgets the cached identity and the temporary keys.</summary>
    public void Clear()
    {
        lock (gate) { identityId = null; keys = null; fetchingKeys = null; fetchingId = null; }
        PlayerPrefs.DeleteKey(CacheKey);
    }

    public override ImmutableCredentials GetCredentials() => GetCredentialsAsync().GetAwaiter().GetResult();

    public override Task<ImmutableCredentials> GetCredentialsAsync()
    {
        lock (gate)
        {
            if (keys != null && UtcNow() < expiresUtc - RefreshMargin(expiresUtc - fetchedUtc)) return Task.FromResult(keys);
            return fetchingKeys ??= Task.Run(FetchKeys);
        }
    }

    private async Task<ImmutableCredentials> FetchKeys()
    {
        try
        {
            var id = await GetIdentityIdAsync().ConfigureAwait(false);
            var asked = UtcNow();
            var (ak, sk, token, expiration) = await client.GetCredentialsForIdentity(id).ConfigureAwait(false);
            var fresh = new ImmutableCredentials(ak, sk, token);
            lock (gate) { keys = fresh; expiresUtc = expiration; fetchedUtc = asked; }
            return fresh;
        }
        finally { lock (gate) fetchingKeys = null; }
    }
}
