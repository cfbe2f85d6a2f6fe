using StackExchange.Redis;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>The rate every connection's flood gate allows.</summary>
public sealed record FloodLimit(double MessagesPerSecond);

/// <summary>
/// Builds the server: the hub at /match, rooms in memory, or in Redis with SignalR's Redis backplane when the
/// setting "redis" (a StackExchange.Redis connection text) is given, so several processes share the players.
/// </summary>
public static class MatchServerApp
{
    public static WebApplication Build(string[] args, TimeProvider? time = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        // messages a connection may send a second (the burst is twice that); a setting for load tests
        double rate = double.TryParse(builder.Configuration["messagesPerSecond"], System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : MatchLimits.MessagesPerSecond;
        builder.Services.AddSingleton(new FloodLimit(rate));
        // seconds without a heartbeat after which another process drops this one's seats; a setting for tests
        double lease = double.TryParse(builder.Configuration["leaseSeconds"], System.Globalization.CultureInfo.InvariantCulture, out var l) && l > 0 ? l : 15;
        builder.Services.AddSingleton(ServerProcess.New(lease));
        var signalR = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = MatchLimits.HubMessageBytes;
            o.EnableDetailedErrors = false;
        });
        var redis = builder.Configuration["redis"];
        if (!string.IsNullOrWhiteSpace(redis))
        {
            var options = ConfigurationOptions.Parse(redis);
            options.AbortOnConnectFail = false;
            var multiplexer = ConnectionMultiplexer.Connect(options);
            builder.Services.AddSingleton<IConnectionMultiplexer>(multiplexer);
            builder.Services.AddSingleton<IRoomStore, RedisRoomStore>();
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration = options.Clone();
                o.Configuration.ChannelPrefix = RedisChannel.Literal("tolvane");
            });
        }
        else builder.Services.AddSingleton<IRoomStore, MemoryRoomStore>();
        builder.Services.AddHostedService<RoomSweeper>();

        var app = builder.Build();
        app.Logger.LogInformation("Match server: rooms {Where}", string.IsNullOrWhiteSpace(redis) ? "in this process" : "in Redis, shared with other processes");
        app.MapHub<MatchHub>(HubNames.Path);
        app.MapGet("/", () => "Tolvane match server");
        return app;
    }
}
