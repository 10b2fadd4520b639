namespace Korvale.Engine;

/// <summary>
/// A touching pair: a contact-reporting body and the other side, which is a body or, for a
/// collider without one, that collider. <see cref="Stamp"/> is the last step it was touching.
/// </summary>
internal struct ContactPair
{
    public Body Reporter;
    public object Other;
    public int Stamp;
}
