using System.Runtime.InteropServices;

namespace Korvale.Desktop;

/// <summary>
/// A request from outside the game to end the session: a signal such as SIGTERM (a shutdown,
/// a service manager, <c>kill</c>) or SIGINT (Ctrl+C). The signal's handler only records which
/// signal came; the host's loop reads that between frames and ends after the current frame,
/// and the session then closes as after the game's own quit.
/// </summary>
public sealed class StopRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _reason;

    /// <summary>What asked the session to stop (the signal's name), or null.</summary>
    public string? Reason => _reason;

    public bool IsRequested => _reason != null;

    /// <summary>Asks the session to stop; the first reason given is kept. Safe from any thread.</summary>
    public void Request(string reason) => _reason ??= reason;

    /// <summary>From now on the signal ends the session at the next frame instead of ending the
    /// process at once. Where the signal cannot be handled, it keeps its default.</summary>
    public StopRequest Listen(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Request(context.Signal.ToString());
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // The signal does not exist here.
        }
        return this;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
