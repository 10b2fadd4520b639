using System.Numerics;
using Korvale.Engine;

namespace Korvale.Run;

public sealed partial class GamePlay
{
    /// <summary>Vertical distance between two pieces of the chain, local units.</summary>
    internal const float PiecePitch = 2.8f;

    /// <summary>Lays the first piece of the run and seven generated pieces above it.</summary>
    public void LoadPathOnStart()
    {
        var first = world.Spawn(centrePoolObject[0], pathParentTransform);
        first.transform.localPosition = new Vector3(0, currentYPos, 0);
        for (int i = 0; i < 7; i++)
        {
            GeneratePath();
        }
    }

    /// <summary>Adds one piece at the top of the chain, drawn from the pool the last piece leads to.</summary>
    public void GeneratePath()
    {
        currentYPos += PiecePitch;
        currentPos = new Vector3(0, currentYPos, 0);
        int p = random;
        int i = runRandom.Range(0, p == 0 ? 5 : 4);
        random = i;
        var piece = world.Spawn(Pool(p)[i], pathParentTransform);
        piece.transform.localPosition = currentPos;
        if (p is 1 or 2 or 3 && i >= p)
        {
            random = i + 1;
        }
    }

    /// <summary>The pool after pool p's entry i: the transition table of the chain.</summary>
    public static int NextPool(int p, int i) => p is 1 or 2 or 3 && i >= p ? i + 1 : i;

    private List<SceneObject> Pool(int p) => p switch
    {
        0 => centrePoolObject,
        1 => leftPoolObject,
        2 => rightPoolObject,
        3 => point2,
        _ => point4,
    };

    /// <summary>One frame of scrolling: the path down, the background up, one strip recycled at most.</summary>
    public void MovePath()
    {
        float d = pathSpeed * world.Time.deltaTime;
        path.transform.Translate(new Vector3(0, -d, 0));
        bg.transform.Translate(new Vector3(0, d, 0));
        if (bg.transform.position.Y >= parentTransformLimit)
        {
            parentTransformLimit += 10;
            int h = world.ScreenHeight;
            bg.transform.GetChild(childCounter).localPosition = new Vector3(0, -(float)(tempcounter * h), 0);
            tempcounter++;
            childCounter = childCounter == 2 ? 0 : childCounter + 1;
        }
    }
}
