namespace Korvale.Server.Http;

/// <summary>The address a request came from, as the rate limits count it. Behind a reverse proxy
/// the deployer forwards the client's address (ASP.NET Core's forwarded-headers middleware);
/// the server never reads such headers by itself, since a client could write them.</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "local";
}
