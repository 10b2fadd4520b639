using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Tests.Ghost;

/// <summary>Answers each choice with the offer set for it (none when unset), posted to the world
/// as a real source answers; counts the questions.</summary>
internal sealed class FakeGhostSource(World world) : IGhostSource
{
    public Dictionary<GhostChoice, GhostOffer> Offers { get; } = new();

    public List<GhostChoice> Asked { get; } = new();

    public void Find(GhostChoice choice, Action<GhostOffer> found)
    {
        Asked.Add(choice);
        var offer = Offers.TryGetValue(choice, out var o) ? o : GhostOffer.None(choice);
        world.Post(() => found(offer));
    }
}
