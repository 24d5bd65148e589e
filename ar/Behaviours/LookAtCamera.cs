using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Turns its object (a video screen) to the camera while the main scene says so, else keeps it upright.</summary>
public sealed class LookAtCamera : Component
{
    public Quaternion startRotation = Quaternion.Identity;
    public Transform? target;
    public IPlacementUi? uiManager;

    public override void Start()
    {
        startRotation = Transform.Rotation;
        target = SceneObject.FindWithTag(SceneLookup.MainCameraTag)?.Transform;
        uiManager = SceneLookup.OnManager<IPlacementUi>();
    }

    public override void Update()
    {
        if (uiManager is { videoLookAtUser: true } && target is { SceneObject.IsDestroyed: false })
            Transform.LookAt(target.Position);
        else
            Mover.Upright(Transform);
    }
}
