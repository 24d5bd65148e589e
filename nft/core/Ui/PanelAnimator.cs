/*
 * Shows a canvas and drives the panel and background animators through one shared flag; closing
 * runs as a routine that hides the canvas last.
 */
using System.Collections;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>Opens a panel with its background and closes it once the longer of their close animations has played.</summary>
public class PanelAnimator : Component
{
    public const string OpenParameter = "Open";

    public Canvas? _canvas { get; set; }
    public Animator? _panelAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }

    public void Open()
    {
        _canvas?.SceneObject.SetActive(true);
        _panelAnimator?.SetBool(OpenParameter, true);
        _backgroundAnimator?.SetBool(OpenParameter, true);
    }

    public void Close() => StartRoutine(AnimateAndClose());

    IEnumerator AnimateAndClose()
    {
        // Both calls also start the closing animations. Lengths of 0.3 and 0.5 give a wait of 0.5.
        var wait = MathF.Max(CloseLength(_panelAnimator), CloseLength(_backgroundAnimator));
        yield return new WaitForSeconds(wait);
        _canvas?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Clears the open flag as well as measuring; a missing animator counts as 0 and does not
    /// prolong the wait.
    /// </summary>
    static float CloseLength(Animator? animator)
    {
        if (animator is null) return 0;
        animator.SetBool(OpenParameter, false);
        return animator.GetCurrentAnimatorStateInfo(0).Length;
    }
}
