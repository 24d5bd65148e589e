using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Ovarek.Nft.Core.Tests.Support;

/// <summary>One request as it reached a loopback server: method, the target exactly as sent, content type and body.</summary>
public sealed record RecordedRequest(string Method, string Target, string? ContentType, string Body);

/// <summary>Keeps every request that passes through a server it is installed in.</summary>
public sealed class RequestLog
{
    readonly ConcurrentQueue<RecordedRequest> requests = new();

    public IReadOnlyList<RecordedRequest> All => requests.ToArray();
    public RecordedRequest Last => requests.Last();
    public void Clear() => requests.Clear();

    public void Install(WebApplication app) => app.Use(async (context, next) =>
    {
        context.Request.EnableBuffering();
        using var reader = new StreamReader(context.Request.Body, leaveOpen: true);
        var body = await reader.ReadToEndAsync();
        context.Request.Body.Position = 0;
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
        requests.Enqueue(new RecordedRequest(context.Request.Method, target, context.Request.ContentType, body));
        await next(context);
    });
}
