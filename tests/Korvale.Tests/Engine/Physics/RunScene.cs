using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

/// <summary>
/// A run in miniature: eight path pieces (10–40 convex parts each) scroll down under one container
/// into a collector trigger, which destroys each piece it receives and lays a new one on top; a
/// player circle follows a wandering, now and then jumping, finger. Everything is seeded.
/// </summary>
internal sealed class RunScene
{
    private const float PieceHeight = 2.8f;
    private readonly Random _rng;
    private float _nextBottom = -5f;
    private int _pieces;

    private RunScene(int seed)
    {
        _rng = new Random(seed);
        SceneObject player = null!, path = null!, collector = null!;
        World = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, Journal, new Vector2(0f, -4.3f), radius: 0.15f);
            path = s.CreateObject("path");
            collector = PhysicsScene.Trigger(s, Journal, new Vector2(0f, -9f), new Vector2(20f, 2f));
        });
        Player = player;
        Path = path;
        collector.Recorder().OnEntryAction = (r, other) =>
        {
            r.Destroy(other.attachedBody!.sceneObject);
            LayPiece();
        };
        for (int i = 0; i < 8; i++)
        {
            LayPiece();
        }
    }

    public World World { get; }
    public List<string> Journal { get; } = new();
    public SceneObject Player { get; }
    public SceneObject Path { get; }

    public static RunScene Start(int seed) => new(seed);

    /// <summary>One frame: the path scrolls, the finger moves; the journal gets a frame mark when something was reported.</summary>
    public void Frame()
    {
        float dt = 1f / 60f;
        Path.transform.localPosition -= new Vector3(0f, 3f * dt, 0f);
        var at = new Vector2(Player.transform.position.X, Player.transform.position.Y);
        var to = World.Time.frameCount % 60 == 0
            ? new Vector2(-2f + 4f * (float)_rng.NextDouble(), -4.3f)
            : at + new Vector2(-0.05f + 0.1f * (float)_rng.NextDouble(), 0f);
        Player.Body().MovePosition(to);
        int before = Journal.Count;
        World.Step(dt);
        if (Journal.Count > before)
        {
            Journal.Add($"@{World.Time.frameCount}");
        }
    }

    private void LayPiece()
    {
        int n = ++_pieces;
        var piece = Path.AddChild($"piece {n}");
        piece.tag = "Path";
        piece.transform.position = new Vector3(0f, _nextBottom, 0f);
        piece.Attach(new Body { bodyType = BodyType.Static });
        piece.Attach(new ContactRecorder { Journal = Journal });
        var edge = (PolygonCollider)piece.AddChild("edge").Attach(new PolygonCollider());
        int rows = _rng.Next(5, 21);
        float h = PieceHeight / rows;
        for (int i = 0; i < rows; i++)
        {
            float y0 = i * h, y1 = y0 + h;
            float c0 = Lane(n, y0), c1 = Lane(n, y1);
            edge.AddConvex(new(-4f, y0), new(c0 - 0.6f, y0), new(c1 - 0.6f, y1), new(-4f, y1));
            edge.AddConvex(new(c0 + 0.6f, y0), new(4f, y0), new(4f, y1), new(c1 + 0.6f, y1));
        }
        _nextBottom += PieceHeight;
    }

    /// <summary>The corridor's centre line.</summary>
    private static float Lane(int piece, float y) => 1.2f * MathF.Sin(((piece - 1) * PieceHeight + y) * 0.7f);
}
