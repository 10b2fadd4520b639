namespace Korvale.Platform;

/// <summary>Ending the application from inside the game (the menu's quit).</summary>
public interface IAppLifetime
{
    /// <summary>Asks the host to close after the current frame.</summary>
    void Quit();
}
