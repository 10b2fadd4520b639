using Korvale.Art;
using Korvale.Engine;
using Korvale.Intro;

namespace Korvale.Scenes;

/// <summary>The intro scene: the clip plays by itself and hands over to the game when it ends.</summary>
public static class IntroSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = new Color32(8, 10, 20, 255);
        var o = scene.CreateObject("Intro");
        var player = o.AddComponent<VideoPlayer>();
        player.clip = IntroClipPainter.CreateIntroClip();
        player.playOnStart = true;
        o.Attach(new VideoRendering { vid = player });
    }
}
