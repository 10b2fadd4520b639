using Korvale.Engine;
using Korvale.Platform;

namespace Korvale;

/// <summary>Short ways for the game's components to reach the platform services of their world.</summary>
internal static class ComponentServices
{
    public static PreferenceStore Prefs(this Component c) => c.world.Services.Get<PreferenceStore>();

    public static T Service<T>(this Component c) where T : class => c.world.Services.Get<T>();

    public static void Log(this Component c, string line) => c.world.Log.Line(line);

    /// <summary>The screen whose tree holds this component's object.</summary>
    public static Screen ContainingScreen(this Component c) =>
        c.sceneObject.rectTransform.Screen ?? throw new InvalidOperationException($"{c} is not on a screen");

    /// <summary>"True" or "False", as the log lines print flags.</summary>
    public static string Flag(bool value) => value ? "True" : "False";
}
