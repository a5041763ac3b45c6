/*
 * Filters requests by the caller's address: a loopback peer goes on to the endpoint, and anyone
 * else gets a 403 answer.
 */
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Snackwick.PublisherServer.Http;

/// <summary>Admin calls change what the server answers everyone, so only this machine may make them.</summary>
internal sealed class LoopbackOnly : IEndpointFilter
{
    public static bool IsLoopback(IPAddress? address)
    {
        if (address is null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (!IsLoopback(context.HttpContext.Connection.RemoteIpAddress))
            return ValueTask.FromResult<object?>(Answers.Error(StatusCodes.Status403Forbidden, "admin calls are accepted from this machine only"));
        return next(context);
    }
}
