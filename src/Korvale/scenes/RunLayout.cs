/*
 * Assembles the world objects of a run and passes them to GamePlay. Build creates the camera, path
 * container, collector, confetti and background layer inside the scene, while the path pieces and
 * the player are made as templates outside it. Wire then hands the results over, so it must follow
 * Build on the same instance.
 */
using System.Numerics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The world side of a run: camera, path container, collector, player template,
/// confetti, and the layer behind the world that holds the scrolling background.</summary>
internal sealed class RunLayout
{
    public Camera Camera = null!;
    public SceneObject Path = null!;
    public SceneObject Player = null!;
    public ParticleEffect Confetti = null!;
    public Screen RunLayer = null!;
    public SceneObject BgHolder = null!;
    /// <summary>
    /// Build makes these images without sprites or sizes.
    /// </summary>
    public Image[] Strips = new Image[3];
    /// <summary>
    /// Indexed by pool as in PieceGeometry.LaneX: centre, left, right, inner left, inner right.
    /// </summary>
    public List<SceneObject>[] Pools = null!;

    /// <summary>Radius of the player's body, world units.</summary>
    public const float PlayerRadius = 0.15f;

    /// <summary>
    /// The theme index only picks the confetti colours here.
    /// </summary>
    public static RunLayout Build(Scene scene, int theme)
    {
        var run = new RunLayout();
        var cam = scene.CreateObject("Main Camera");
        run.Camera = cam.AddComponent<Camera>();
        run.Camera.orthographicSize = 5f;
        run.Camera.backgroundColor = new Color32(10, 12, 24, 255);

        run.Path = scene.CreateObject("Path");
        run.Pools = PieceTemplates.Build();

        var collector = scene.CreateObject("Path Collector");
        // Below the view: a piece enters only once its top has left the screen.
        collector.transform.localPosition = new Vector3(0, -20f, 0);
        var trigger = collector.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centred at y -20 and 24 high, the trigger's top edge lies at -8. A piece 2.8 high first
        // touches it with its bottom at -8, when its top is at -5.2, just below a view that ends
        // at -5. Changing the camera size, the piece height or this box means checking that sum
        // again.
        trigger.size = new Vector2(40f, 24f);
        collector.AddComponent<PathCollector>();

        run.Player = PlayerTemplate();

        var fx = scene.CreateObject("Confetti");
        fx.transform.localPosition = new Vector3(0, 2.5f, 0);
        run.Confetti = fx.AddComponent<ParticleEffect>();
        run.Confetti.palette = UiArt.ConfettiPalette(theme);

        // The layer for runs: canvas units are screen pixels, one screen height spans the view.
        run.RunLayer = UiFactory.MakeScreen(scene, "Run Layer", order: 0, shown: false, ScreenSpace.Camera);
        // The screen size is read once, here, so a later change of size does not update the canvas
        // units by itself.
        run.RunLayer.referenceResolution = new Vector2(scene.world.ScreenWidth, scene.world.ScreenHeight);
        run.BgHolder = UiFactory.Box(run.RunLayer.sceneObject, "Background", 0, 0, 1, 1);
        for (int i = 0; i < 3; i++)
        {
            var strip = run.BgHolder.AddChild($"Strip {i}", isUi: true);
            // Both anchors sit on the parent's top left corner, so a strip does not stretch with
            // its parent and needs an explicit size and position.
            strip.rectTransform.anchorMin = new Vector2(0, 1);
            strip.rectTransform.anchorMax = new Vector2(0, 1);
            var img = strip.AddComponent<Image>();
            img.raycastTarget = false;
            run.Strips[i] = img;
        }
        return run;
    }

    /// <summary>
    /// Builds the player without a sprite and outside the scene.
    /// </summary>
    private static SceneObject PlayerTemplate()
    {
        var p = new SceneObject("Player") { tag = "Player" };
        var sr = p.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 10;
        var body = p.AddComponent<Body>();
        body.bodyType = BodyType.Kinematic;
        // The player is kinematic and the pieces are static, so neither is pushed by the other; a
        // crash is noticed through reported contacts.
        body.reportsContacts = true;
        // With a corridor half width of 0.62, the player's centre can stray 0.47 from the centre
        // line before it touches an edge.
        p.AddComponent<CircleCollider>().radius = PlayerRadius;
        var trail = p.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.startWidth = 0.26f;
        trail.endWidth = 0.02f;
        trail.startColor = new Color32(255, 255, 255, 170);
        trail.endColor = new Color32(255, 255, 255, 0);
        // One below the player's 10, so the trail runs under the sprite but above the pieces at 1
        // and 2.
        trail.sortingOrder = 9;
        p.AddComponent<PlayerMovement>();
        return p;
    }

    /// <summary>The 21 templates in the order the screen controller tints them.</summary>
    public SceneObject[] AllPieces() => Pools.SelectMany(p => p).ToArray();

    /// <summary>
    /// The pool order must match the pool numbers used by PieceTemplates; swapping two assignments
    /// would put pieces in the wrong lane.
    /// </summary>
    public void Wire(GamePlay gp, UIScriptableObjects[] themes)
    {
        gp.centrePoolObject = Pools[0];
        gp.leftPoolObject = Pools[1];
        gp.rightPoolObject = Pools[2];
        gp.point2 = Pools[3];
        gp.point4 = Pools[4];
        gp.path = Path;
        gp.pathParentTransform = Path.transform;
        gp.player = Player;
        gp.bg = BgHolder;
        gp.camTransform = Camera.transform;
        gp.shakeDuration = 0.6f;
        gp.UI = themes;
    }
}
