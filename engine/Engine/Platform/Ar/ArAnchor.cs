namespace Ovarek.Engine;

/// <summary>A fixed point in the world that the session keeps in place; content parented to its object stays put
/// while the session corrects its map. It belongs to the scene it was made in.</summary>
public sealed class ArAnchor : ArTrackable
{
    internal ArSessionBase? Session { get; set; }

    public override void OnDestroy() => Session?.Forget(this);
}
