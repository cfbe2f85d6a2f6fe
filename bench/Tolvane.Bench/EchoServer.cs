using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;
using Tolvane.MatchCore;

namespace Tolvane.Bench;

/// <summary>
/// The floor the match server is measured against: a plain SignalR hub with the match server's message types
/// (a call is a name and a <see cref="WireValue"/>, relayed to the others of a group as <see cref="HubNames.OnCall"/>)
/// and no rules, no rooms and no store. Several processes share Redis through SignalR's backplane, as the match server does.
/// Given the partner's connection, a call goes to that connection as the match server sends it (at once on the same
/// process, through Redis from another); without one, to the others of the group (always through Redis on the backplane).
/// </summary>
public sealed class EchoHub : Hub
{
    public async Task<bool> JoinGroup(string group, string? partner)
    {
        if (!string.IsNullOrEmpty(partner)) { Context.Items["partner"] = partner; return true; }
        Context.Items["group"] = group;
        await Groups.AddToGroupAsync(Context.ConnectionId, group);
        return true;
    }

    public async Task<string?> Call(string name, WireValue arg)
    {
        if (Context.Items.TryGetValue("partner", out var partner))
        {
            await Clients.Client((string)partner!).SendAsync(HubNames.OnCall, 0, name, arg);
            return null;
        }
        if (!Context.Items.TryGetValue("group", out var group)) return "not in a group";
        await Clients.OthersInGroup((string)group!).SendAsync(HubNames.OnCall, 0, name, arg);
        return null;
    }
}

public static class EchoServer
{
    /// <summary>Runs the echo hub at --urls; --redis shares it with other processes.</summary>
    public static int Run(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var signalR = builder.Services.AddSignalR(o => o.MaximumReceiveMessageSize = MatchLimits.HubMessageBytes);
        if (builder.Configuration["redis"] is { Length: > 0 } redis)
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration = ConfigurationOptions.Parse(redis);
                o.Configuration.ChannelPrefix = RedisChannel.Literal("echo");
            });
        var app = builder.Build();
        app.MapHub<EchoHub>(HubNames.Path);
        app.Run();
        return 0;
    }
}
