using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Recording;

/// <summary>A one-byte digest of what a run's result depends on after a frame: its seed and the
/// last piece drawn, the world's clock, the player's place, the path's place and speed, the run's
/// clock and score, whether the player is alive, and whether the run is paused.</summary>
internal static class RunFingerprint
{
    public static byte Of(GamePlay gp)
    {
        uint h = 2166136261;
        h = Mix(h, (uint)gp.RunSeed);
        h = Mix(h, (uint)gp.random);
        ulong t = BitConverter.DoubleToUInt64Bits(gp.world.Time.time);
        h = Mix(h, (uint)t);
        h = Mix(h, (uint)(t >> 32));
        var player = gp.TempPlayer;
        if (player != null && !player.IsDestroyed)
        {
            var p = player.transform.position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        }
        h = Mix(h, BitConverter.SingleToUInt32Bits(gp.path.transform.position.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(gp.pathSpeed));
        var clock = Timer_Score.instance;
        if (clock != null)
        {
            h = Mix(h, (uint)clock.scoreCount);
            if (clock.timerGoing)
            {
                h = Mix(h, BitConverter.SingleToUInt32Bits(clock.elapsedTime));
            }
        }
        h = Mix(h, (PlayerMovement.playerDie ? 1u : 0u) | (PlayerMovement.touchStart ? 2u : 0u) | (gp.IsPaused ? 4u : 0u));
        return (byte)(h ^ (h >> 8) ^ (h >> 16) ^ (h >> 24));
    }

    private static uint Mix(uint h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xff)) * 16777619;
            v >>= 8;
        }
        return h;
    }
}
