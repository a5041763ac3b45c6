using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Hosting;

namespace Snackwick.PublisherServer.Faults;

/// <summary>Marks an endpoint with the fault area whose switches apply to it.</summary>
internal sealed record FaultArea(string Name);

internal static class FaultAreaExtensions
{
    public static TBuilder Faults<TBuilder>(this TBuilder builder, string area) where TBuilder : IEndpointConventionBuilder
    {
        if (!FaultBoard.Areas.Contains(area)) throw new ArgumentException($"unknown fault area {area}", nameof(area));
        return builder.WithMetadata(new FaultArea(area));
    }
}

/// <summary>Plays the switched-on faults of the endpoint a request was routed to, before (or around) the endpoint itself.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultBoard board, IHostApplicationLifetime lifetime)
{
    /// <summary>A stall ends at the latest after this long, so a forgotten switch cannot hold sockets for ever.</summary>
    private static readonly TimeSpan MaxStall = TimeSpan.FromMinutes(10);

    public async Task InvokeAsync(HttpContext context)
    {
        var area = context.GetEndpoint()?.Metadata.GetMetadata<FaultArea>();
        var faults = area is null ? FaultSettings.None : board.For(area.Name);
        if (faults.IsNone)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        try
        {
            if (faults.DelayMs > 0 && Chance(faults.DelayProbability))
                await Task.Delay(faults.DelayMs, context.RequestAborted).ConfigureAwait(false);
            if (Chance(faults.Stall))
            {
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
                try { await Task.Delay(MaxStall, both.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                context.Abort();
                return;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (Chance(faults.Drop))
        {
            context.Abort();
            return;
        }
        if (faults.Status > 0 && Chance(faults.StatusProbability))
        {
            context.Response.StatusCode = faults.Status;
            if (faults.Status is >= 200 and not 204 and not 304)
            {
                var body = Encoding.UTF8.GetBytes($$"""{"status":"error","message":"fault switched on: status {{faults.Status}}"}""");
                context.Response.ContentType = "application/json";
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
            }
            return;
        }
        if (!Chance(faults.Malformed))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        // Both the body stream and the body feature are swapped: file answers write through the feature.
        var real = context.Response.Body;
        var realFeature = context.Features.Get<IHttpResponseBodyFeature>()!;
        using var captured = new MemoryStream();
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(captured));
        context.Response.Body = captured;
        try { await next(context).ConfigureAwait(false); }
        finally
        {
            context.Features.Set(realFeature);
            context.Response.Body = real;
        }
        var garbled = Garble(captured.ToArray());
        context.Response.ContentLength = garbled.Length;
        await real.WriteAsync(garbled, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The first half of the real body followed by bytes no JSON, HTML or media reader accepts as an end.</summary>
    internal static byte[] Garble(byte[] body)
    {
        var tail = "\u0001{\"broken"u8.ToArray();
        var result = new byte[body.Length / 2 + tail.Length];
        Array.Copy(body, result, body.Length / 2);
        Array.Copy(tail, 0, result, body.Length / 2, tail.Length);
        return result;
    }

    private static bool Chance(double p) => p >= 1 || (p > 0 && Random.Shared.NextDouble() < p);
}
