using System.Collections;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The close of a screen that animates first: clear the flags, wait the background's current state,
/// switch the canvas off, then whatever follows (unloading the scene).</summary>
public static class ScreenClose
{
    public static IEnumerator AnimateAndClose(Canvas? canvas, Animator? panel, string panelParameter,
        Animator? background, string backgroundParameter, Action? then = null)
    {
        panel?.SetBool(panelParameter, false);
        background?.SetBool(backgroundParameter, false);
        yield return new WaitForSeconds(background?.GetCurrentAnimatorStateInfo(0).Length ?? 0);
        canvas?.SceneObject.SetActive(false);
        then?.Invoke();
    }

    /// <summary>Starts the close on <paramref name="host"/>; when it cannot run there the canvas goes at once.</summary>
    public static void Start(Component host, Canvas? canvas, Animator? panel, string panelParameter,
        Animator? background, string backgroundParameter, Action? then = null)
    {
        if (Component.IsAlive(host) && host.SceneObject.ActiveInHierarchy)
        {
            host.StartRoutine(AnimateAndClose(canvas, panel, panelParameter, background, backgroundParameter, then));
        }
        else
        {
            canvas?.SceneObject.SetActive(false);
            then?.Invoke();
        }
    }
}
