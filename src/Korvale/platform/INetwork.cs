namespace Korvale.Platform;

/// <summary>The platform's network reachability; makes no connection.</summary>
public interface INetwork
{
    bool IsReachable { get; }
}
