using System.Collections;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Hides its object a while after each time it is shown (a short notice).</summary>
public sealed class SelfDeactivator : Component
{
    public float timeToDeactivate = 3f;

    public override void OnEnable() => StartRoutine(Deactivate());

    IEnumerator Deactivate()
    {
        yield return new WaitForSeconds(timeToDeactivate);
        SceneObject.SetActive(false);
    }
}
