namespace Korvale.Server.Options;

/// <summary>What a process of the server executable does (<c>--role</c>).</summary>
public static class Roles
{
    /// <summary>The API, and verification by its own workers.</summary>
    public const string Server = "server";

    /// <summary>Verification of a shared store's queue only.</summary>
    public const string Worker = "worker";
}
