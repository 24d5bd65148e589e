using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Keeps its object upright after every frame's updates.</summary>
public sealed class Gravity : Component
{
    public override void LateUpdate() => Mover.Upright(Transform);
}
