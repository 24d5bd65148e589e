/*
 * Lets a user place an object by touch and, once it is locked, open its delete menu by holding it.
 * Each frame Update picks one path by the edit flag on the shared ModelManager: gestures while it
 * is set, long-press timing while it is not. setLocked writes that flag as well as the object's
 * own lock, so one object's change switches the path of all. The pointer handlers only record a
 * press and its release; Update acts on them later. Both paths end with the upright and ground
 * corrections.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Touch manipulation of a placed object while the scene is in edit mode (lift, pinch, twist, drag on the
/// ground), a long press on a locked object for its delete menu, and upright, grounded placement.</summary>
public sealed class Mover : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Layer of the ground colliders that a one-finger drag slides the object over.</summary>
    public const int GroundLayer = 9;
    /// <summary>
    /// Bit 9 alone (512), so the drag ray tests only the ground layer.
    /// </summary>
    public const int GroundLayerMask = 1 << GroundLayer;
    /// <summary>
    /// In pixels: two fingers closer than this lift the object, wider apart they scale and turn it.
    /// </summary>
    const float LiftFingerSpread = 500f;
    const float LiftPerPixel = 0.0015f;
    const float LowestLiftDistance = 1f;
    const float PinchPerPixel = 0.0004f;
    /// <summary>
    /// A larger change of scale in one frame is dropped, not clamped; at 0.0004 per pixel that is a
    /// spread change of over 100 pixels.
    /// </summary>
    const float PinchMaxStep = 0.04f;
    const float TwistPerPixel = 0.04f;
    const float DragStep = 0.08f;
    const float DragRayLength = 1000f;
    const float LongTapLogSeconds = 3f;

    public Vector3 mOffset;
    public float mZCoord;
    public Transform? camTrans;
    public SceneObject? cam;
    public Camera? camMain;
    public float startYmouse;
    /// <summary>
    /// (-2, -2) marks that no earlier two-finger sample exists; TwoFingers tests for X below -1.
    /// </summary>
    public Vector2 oldt1 = new(-2, -2);
    public Vector2 oldt2 = new(-2, -2);
    public Vector2 oldtmax;
    public bool locked = true;
    public bool landed;
    public bool noGravity;
    /// <summary>
    /// Stays set until the finger count leaves one and two, so the finger left over from a pinch
    /// does not start a drag.
    /// </summary>
    public bool wasDoubleTouch;
    public bool firstTouch = true;
    public bool oneTouch;
    /// <summary>The one-finger gesture began on the interface (Save, Back, a panel) or before this object saw it
    /// (the tap that chose its token): it moves nothing.</summary>
    public bool ignoredTouch;
    public float timer;
    public bool tapped;
    public bool upped;
    public ModelManager? modelManager;
    public SceneObject? myGO;
    public string modelName = "";
    public string objectId = "";
    public PlaneManager? pm;

    public override void Start()
    {
        camMain = Camera.Main;
        cam = camMain?.SceneObject;
        camTrans = camMain?.Transform;
        timer = 0;
        myGO = SceneObject;
        modelManager ??= SceneLookup.OnManager<ModelManager>();
        pm ??= SceneLookup.OnManager<PlaneManager>();
    }

    /// <summary>Locks or unlocks the object; locking any object ends the scene's edit mode, unlocking starts it.</summary>
    public void setLocked(bool value)
    {
        locked = value;
        // Looked up here too, so that locking does not depend on Start having run; the authoring
        // calls this straight after adding the component.
        modelManager = SceneLookup.OnManager<ModelManager>() ?? modelManager;
        if (modelManager is not null) modelManager.editModeOn = !value;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (locked)
        {
            tapped = true;
            Log.Info(SceneObject.Name + "COLLIDER ABEKT Click in Progress");
            return;
        }
        if (camMain is { } c)
        {
            mZCoord = c.WorldToScreenPoint(Transform.Position).Z;
            mOffset = Transform.Position - c.ScreenToWorldPoint(new Vector3(data.Position, mZCoord));
        }
        startYmouse = data.Position.Y;
    }

    public void OnPointerUp(PointerEventData data)
    {
        // Only a press recorded while locked can be released; after a long press has fired, tapped
        // is already false and the release is ignored.
        if (!tapped) return;
        upped = true;
        Log.Info(SceneObject.Name + " UPPED!!!");
    }

    static float PointerY => Input.TouchCount > 0 ? Input.GetTouch(0).Position.Y : Input.MousePosition.Y;
    static Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    public override void Update()
    {
        if (modelManager is { editModeOn: true }) EditGestures();
        else LongTap();

        // Runs after the gestures, so a twist about the vertical axis survives while any tilt is
        // removed.
        if (!noGravity) Upright(Transform);
        if (landed && locked && pm is not null)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, pm.getPlaneY(), p.Z);
        }
    }

    /// <summary>Keeps only the heading: world Euler angles (0, y, 0).</summary>
    public static void Upright(Transform t) => t.EulerAngles = new Vector3(0, t.EulerAngles.Y, 0);

    void EditGestures()
    {
        var collider = GetComponent<Collider>();
        // Edit mode is scene-wide, so locked objects come here too while another one is edited,
        // and must take no gesture.
        if (locked)
        {
            if (collider is not null) collider.Enabled = false;
            return;
        }
        if (collider is not null) collider.Enabled = true;

        int n = Input.TouchCount;
        if (n == 2)
        {
            TwoFingers(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        }
        else if (n == 1)
        {
            // Decided when the finger comes down: a press on Save must not drag the object towards the button
            // for the frames until its release saves it.
            var touch = Input.GetTouch(0);
            if (!oneTouch && !wasDoubleTouch)
                ignoredTouch = touch.Phase != TouchPhase.Began || FrameLoop.Current.Pointer.IsPressOnLayer(touch.FingerId);
            if (ignoredTouch) oneTouch = true;
            else Drag();
        }
        else
        {
            // Reached with no finger down, and also with three or more: the next touch starts as a
            // new gesture.
            ignoredTouch = false;
            oldt1 = oldt2 = new Vector2(-2, -2);
            startYmouse = PointerY;
            wasDoubleTouch = false;
            firstTouch = true;
            oneTouch = false;
        }

        if (modelManager?.gplaneObj is { } plane)
        {
            float y = Transform.Position.Y + 0.3f;
            // With the object at 1.0 and the camera at 1.2, the camera is below 1.3, so the plane
            // goes to 1.7 instead.
            if (camTrans is not null && camTrans.Position.Y <= y) y = Transform.Position.Y + 0.7f;
            var p = plane.Transform.Position;
            plane.Transform.Position = new Vector3(p.X, y, p.Z);
        }
    }

    void TwoFingers(Vector2 t0, Vector2 t1)
    {
        wasDoubleTouch = true;
        float y = PointerY;
        if (Vector2.Distance(t0, t1) < LiftFingerSpread)
        {
            float toCamera = camTrans is null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, camTrans.Position);
            // Lowering stops within a metre of the camera.
            if (y - startYmouse > 0 || toCamera > LowestLiftDistance)
            {
                // The first frame only records the height, since startYmouse may come from another
                // finger position. After that, 100 pixels upward lift by 0.15.
                if (!firstTouch)
                {
                    var p = Transform.Position;
                    Transform.Position = p with { Y = p.Y + (y - startYmouse) * LiftPerPixel };
                }
                firstTouch = false;
            }
            startYmouse = y;
            return;
        }

        float d = (Vector2.Distance(t0, t1) - Vector2.Distance(oldt1, oldt2)) * PinchPerPixel;
        // Also covers the first frame: the old spread is then 0, and 500 pixels or more give at
        // least 0.2, so nothing is scaled.
        if (MathF.Abs(d) > PinchMaxStep) d = 0;
        Transform.LocalScale *= 1 + d;
        if (modelManager?.shadowObj is { } shadow)
        {
            var s = shadow.Transform.LocalScale;
            shadow.Transform.LocalScale = new Vector3(s.X * (1 + d), s.Y, s.Z * (1 + d));
        }
        // Without an earlier sample the current points are taken, which makes the travel below
        // zero and the turn none.
        if (oldt1.X < -1)
        {
            oldt1 = t0;
            oldt2 = t1;
        }
        float w = oldtmax.X;
        var upper = t0.Y > t1.Y ? t0 : t1;
        // The upper finger's sideways movement gives the direction, both fingers' travel the
        // amount: upper 10 pixels right and lower 10 left turn by -0.8 degrees.
        float sign = upper.X > w ? -1f : upper.X < w ? 1f : 0f;
        float degrees = sign * (Vector2.Distance(oldt1, t0) + Vector2.Distance(oldt2, t1)) * TwistPerPixel;
        if (degrees != 0) Transform.Rotate(Vector3.UnitY, degrees);
        oldt1 = t0;
        oldt2 = t1;
        oldtmax = upper;
    }

    void Drag()
    {
        oneTouch = true;
        if (wasDoubleTouch || camMain is null) return;
        var ray = camMain.ScreenPointToRay(PointerPosition);
        if (!Physics.Raycast(ray, out var hit, DragRayLength, GroundLayerMask)) return;
        // The step is per frame, whatever the frame time: a point 1 unit away takes 13 frames.
        // Height moves towards the hit point too.
        Transform.Position = MoveTowards(Transform.Position, hit.Point, DragStep);
        if (modelManager?.shadowObj is { } shadow)
        {
            var s = shadow.Transform.Position;
            shadow.Transform.Position = new Vector3(Transform.Position.X, s.Y, Transform.Position.Z);
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float length = delta.Length();
        // Within one step it lands exactly on the target, so it does not overshoot and swing
        // around it.
        return length <= maxStep || length < 1e-6f ? to : from + delta / length * maxStep;
    }

    void LongTap()
    {
        float longTap = modelManager?.timeForLongTap ?? ModelManager.DefaultLongTapSeconds;
        if (tapped && locked)
        {
            timer += Time.DeltaTime;
            if (timer > LongTapLogSeconds) Log.Info(timer + "        " + longTap);
        }
        // One threshold decides both when a held press is over and whether it was long.
        if (upped || timer >= longTap)
        {
            // A release at 0.5 s with a 2 s threshold only resets the state; a press still held at
            // 2 s opens the menu without waiting for release.
            if (timer >= longTap)
            {
                Log.Info(SceneObject.Name + " LONG COLIDER DOWN!");
                // The cast chooses between the two DeleteMenu overloads; null means no step has to
                // succeed before deletion. An empty objectId opens no menu.
                modelManager?.DeleteMenu(SceneObject, objectId, (Action?)null);
            }
            tapped = upped = false;
            timer = 0;
        }
    }
}
