using Korvale.Engine;

namespace Korvale.Run;

/// <summary>The trigger below the view that collects path pieces and has the chain renewed.</summary>
public sealed class PathCollector : Component
{
    protected override void OnTriggerEntry(Collider other)
    {
        var carrier = other.attachedBody?.sceneObject ?? other.sceneObject;
        if (carrier.tag != "Path")
        {
            return;
        }
        Destroy(carrier);
        GamePlay.instance!.GeneratePath();
    }
}
