/*
 * Checks the scrolling path: how pieces are drawn from the five pools, how the chain keeps its
 * length, what gets collected, and how the background strips are reused. Tests start a run from
 * the menu, and those that need scrolling also tap the player, because nothing moves until the run
 * is live. They then set the path speed themselves and take the player out of the physics with
 * GhostPlayer, so that the run cannot end midway.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class PathTests
{
    /// <summary>
    /// Lists the path's children in order, leaving out pieces that are destroyed but still
    /// attached.
    /// </summary>
    private static List<SceneObject> Pieces(GameHarness h)
    {
        var list = new List<SceneObject>();
        var t = h.Play.path.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!t.GetChild(i).sceneObject.IsDestroyed)
            {
                list.Add(t.GetChild(i).sceneObject);
            }
        }
        return list;
    }

    /// <summary>Takes the player's body out of the physics so a fast scroll cannot end the run.</summary>
    private static void GhostPlayer(GameHarness h) => h.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;

    [Fact]
    public void RunStartsWithEightPiecesFromTheCentrePool()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        var pieces = Pieces(h);
        Assert.Equal(8, pieces.Count);
        // The expected height is built up by repeated addition because the comparison is exact; i
        // * 2.8 could round differently. The pieces run from -6.4 to about 13.2.
        float y = -6.4f;
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(y, pieces[i].transform.localPosition.Y);
            y += 2.8f;
        }
        // The first piece is fixed, while the second may be any piece of pool 0.
        Assert.Equal("Piece 0.0", pieces[0].name);
        Assert.StartsWith("Piece 0.", pieces[1].name);
        Assert.Equal(Vector3.Zero, h.Play.path.transform.position);
    }

    [Fact]
    public void DrawsFollowTheTransitionTable()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        // Row is the pool before a draw, column the pool after it.
        var counts = new int[5, 5];
        var gp = h.Play;
        for (int n = 0; n < 6000; n++)
        {
            int from = gp.random;
            gp.GeneratePath();
            counts[from, gp.random]++;
            var t = gp.path.transform;
            // Removes the piece just added at the end, so 6000 draws do not pile up; a frame is
            // stepped every 200 draws.
            h.World.Destroy(t.GetChild(t.childCount - 1).sceneObject);
            if (n % 200 == 0)
            {
                h.Frames(1);
            }
        }
        for (int p = 0; p < 5; p++)
        {
            int total = 0;
            for (int q = 0; q < 5; q++)
            {
                total += counts[p, q];
            }
            // Pool 0 may follow itself, so it has five equally likely successors, with shares from
            // 0.14 to 0.26. The others never repeat and have four, with shares from 0.19 to 0.31.
            int options = p == 0 ? 5 : 4;
            for (int q = 0; q < 5; q++)
            {
                bool allowed = p == 0 || q != p;
                if (!allowed)
                {
                    Assert.Equal(0, counts[p, q]);
                    continue;
                }
                double share = (double)counts[p, q] / total;
                Assert.InRange(share, 1.0 / options - 0.06, 1.0 / options + 0.06);
            }
        }
    }

    /// <summary>
    /// The entry counts through the pools with the current one left out, so entries from the pool's
    /// own number on move up by one: for pool 2, entry 1 gives 1 but entry 2 gives 3. From pool 0
    /// the entry is the pool itself.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 3, 3)]
    [InlineData(0, 4, 4)]
    public void NextPoolSkipsThePoolItself(int pool, int entry, int next) => Assert.Equal(next, GamePlay.NextPool(pool, entry));

    [Fact]
    public void NothingMovesUntilTheRunIsLiveAndTheChainStaysEightPieces()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        h.Frames(30);
        Assert.Equal(Vector3.Zero, h.Play.path.transform.position);
        Assert.Equal(0f, h.Play.bg.transform.position.Y);

        h.TouchPlayer();
        Assert.True(PlayerMovement.touchStart);
        GhostPlayer(h);
        int minPieces = int.MaxValue, maxPieces = 0;
        for (int f = 0; f < 300; f++)
        {
            // Set again before every frame to hold the pace. 300 frames at 6 units per second
            // scroll 30 units, more than ten piece spacings, so pieces must be removed and added
            // in step.
            h.Play.pathSpeed = 6f;
            h.Frames(1);
            int n = Pieces(h).Count;
            minPieces = Math.Min(minPieces, n);
            maxPieces = Math.Max(maxPieces, n);
        }
        Assert.Equal(8, minPieces);
        Assert.Equal(8, maxPieces);
        Assert.True(h.Play.path.transform.position.Y < -25f);
    }

    [Fact]
    public void OnlyPathBodiesAreCollected()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        var gp = h.Play;
        int before = Pieces(h).Count;
        var marker = h.World.ActiveScene!.CreateObject("marker");
        // The marker carries this tag and is sent far below the screen, yet it is not part of the
        // path, so it has to survive. The run is not live, so the piece count cannot change for
        // another reason.
        marker.tag = "FirstPathPart";
        marker.transform.localPosition = new Vector3(2.5f, 0, 0);
        marker.AddComponent<Body>().bodyType = BodyType.Kinematic;
        var box = marker.AddComponent<BoxCollider>();
        box.size = new Vector2(0.5f, 0.5f);
        marker.GetComponent<Body>()!.MovePosition(new Vector2(2.5f, -20));
        h.Frames(2);
        Assert.False(marker.IsDestroyed);
        Assert.Equal(before, Pieces(h).Count);
        _ = gp;
    }

    [Fact]
    public void BackgroundRecyclesOneStripPerFrameEvenPastTwoThresholds()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        h.TouchPlayer();
        GhostPlayer(h);
        var gp = h.Play;
        var strips = gp.bg.transform;
        int height = h.World.ScreenHeight;
        // 25 world units in one frame passes the thresholds at 10 and 20.
        gp.pathSpeed = 25f * 60f;
        h.Frames(1);
        gp.pathSpeed = 0f;
        // Only the top strip has moved, from 0 to one screen below the last one at -2 heights,
        // although both thresholds were passed.
        Assert.Equal(-3f * height, strips.GetChild(0).localPosition.Y, 1);
        Assert.Equal(-1f * height, strips.GetChild(1).localPosition.Y, 1);
        h.Frames(1);
        // The second threshold is caught up on the next frame, with the path now standing still.
        Assert.Equal(-4f * height, strips.GetChild(1).localPosition.Y, 1);
        Assert.Equal(-2f * height, strips.GetChild(2).localPosition.Y, 1);
        h.Frames(1);
        Assert.Equal(-2f * height, strips.GetChild(2).localPosition.Y, 1);
        // The limit went from 10 to 20 to 30, and since 25 units lie short of 30 the third frame
        // moved no strip.
        Assert.Equal(30, gp.parentTransformLimit);
    }
}
