using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Estimates the ground height from the planes that the AR session tracks, on the manager object.</summary>
public sealed class PlaneManager : Component
{
    /// <summary>A plane must lie at least this far below the camera to count as the ground.</summary>
    public const float yGroundMin = 0.8f;
    /// <summary>The ground is never taken lower than this below the camera.</summary>
    public const float yGroundMax = 1.6f;
    /// <summary>The ground below the camera while no plane qualifies.</summary>
    public const float yGroundDef = 1.5f;
    const float NotEstimated = -1000f;
    const int StepsBetweenEstimates = 100;
    const int PauseAfterPlaneSteps = -50;

    /// <summary>The AR session's plane detection; the installed session when not set.</summary>
    public IArSession? arplaner;
    public SceneObject? aRcamera;
    public List<SceneObject> planes = [];
    public int planetimer;
    public float yGround = NotEstimated;

    public override void Start()
    {
        aRcamera = SceneLookup.MainCameraObject;
        yGround = NotEstimated;
        arplaner ??= ArPlatform.Session;
    }

    public override void FixedUpdate()
    {
        planetimer += 1;
        if (planetimer > StepsBetweenEstimates) Estimate();
    }

    float CameraY => aRcamera is { IsDestroyed: false } c ? c.Transform.Position.Y : 0f;

    void Estimate()
    {
        planes.Clear();
        if (arplaner is not null)
        {
            foreach (var p in arplaner.Planes)
                if (Component.IsAlive(p)) planes.Add(p.SceneObject);
        }

        float camY = CameraY;
        float lowest = 10f;
        SceneObject? candidate = null;
        foreach (var plane in planes)
        {
            planetimer = PauseAfterPlaneSteps;
            float y = plane.Transform.Position.Y;
            if (y < camY - yGroundMin && y < lowest)
            {
                lowest = y;
                candidate = plane;
            }
        }
        if (candidate is not null)
        {
            yGround = MathF.Max(candidate.Transform.Position.Y, camY - yGroundMax);
            GetComponent<IPlacementUi>()?.planeDebug(yGround);
        }
        else
        {
            yGround = camY - yGroundDef;
            planetimer = 0;
        }
    }

    /// <summary>World y of the ground; before the first estimate, 1.5 m below the camera.</summary>
    public float getPlaneY()
    {
        if (yGround > NotEstimated) return yGround;
        Log.Info("NOT READY yGround!!!");
        return CameraY - yGroundDef;
    }
}
