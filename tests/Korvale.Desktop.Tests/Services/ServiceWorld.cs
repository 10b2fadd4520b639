using System.Diagnostics;
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A headless world for service tests, with its log kept as a list and a temporary folder that
/// is removed afterwards. Frames advance a fixed 1/60 s, so game-time delays are exact.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly List<string> _log = new();

    public ServiceWorld()
    {
        World = new World(720, 1280) { RethrowFaults = true };
        World.Log.AddSink(line =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
        });
        Folder = Path.Combine(Path.GetTempPath(), "korvale-services-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Folder);
    }

    public World World { get; }

    public string Folder { get; }

    public string[] Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public string In(params string[] parts) => Path.Combine([Folder, .. parts]);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>Runs frames until game time has advanced by at least the given seconds.</summary>
    public void Seconds(double seconds)
    {
        double end = World.Time.time + seconds - 1e-6;
        while (World.Time.time < end)
        {
            World.Step(Dt);
        }
    }

    /// <summary>Steps frames until the condition holds, for answers that come from another
    /// process or a server; gives up after <paramref name="realMs"/> of real time.</summary>
    public bool StepUntil(Func<bool> condition, int realMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > realMs)
            {
                return false;
            }
            World.Step(Dt);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A click (press and release) at a pixel, delivered over the next two frames.</summary>
    public void ClickAt(Vector2 pixel)
    {
        World.Input.Push(new PointerEvent(0, PointerEventKind.Down, pixel));
        World.Input.Push(new PointerEvent(0, PointerEventKind.Up, pixel));
        Frames(2);
    }

    /// <summary>A click in the middle of a widget's rectangle.</summary>
    public void Click(Component widget)
    {
        var (min, max) = widget.sceneObject.rectTransform.OutputCorners();
        ClickAt((min + max) / 2f);
    }

    public void PressBack()
    {
        World.Input.PushBack();
        Frames(1);
    }

    /// <summary>The live root components of a type (the overlays live as roots).</summary>
    public T[] RootsWith<T>() where T : class =>
        World.Roots.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<T>()).OfType<T>().ToArray();

    /// <summary>The first live object of that name under a root, or null.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.name == name && !root.IsDestroyed)
        {
            return root;
        }
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var found = Find(root.transform.GetChild(i).sceneObject, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void Dispose()
    {
        World.Shutdown();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-folder cleaning.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
