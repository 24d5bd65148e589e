using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>Tells the user to sign in first; can open the account scene.</summary>
public class LoginWarningUIManager : UIManager
{
    public Canvas? _loginWarningCanvas { get; set; }
    public Animator? _loginWarningAnimator { get; set; }
    public Animator? _loginWarningBackgroundAnimator { get; set; }

    public override Task Show()
    {
        _loginWarningCanvas?.SceneObject.SetActive(true);
        _loginWarningAnimator?.SetBool(Constants.LoginWarningAnimatorIsOnParameter, true);
        _loginWarningBackgroundAnimator?.SetBool(Constants.LoginWarningBackgroundAnimatorIsOnParameter, true);
        return Task.CompletedTask;
    }

    /// <summary>Closes with its animation and unloads the scene.</summary>
    public override void Hide() =>
        ScreenClose.Start(this, _loginWarningCanvas, _loginWarningAnimator, Constants.LoginWarningAnimatorIsOnParameter,
            _loginWarningBackgroundAnimator, Constants.LoginWarningBackgroundAnimatorIsOnParameter, NftSceneOpener.UnloadNftScene);

    public void OnExitClick() => Hide();
    public void OnCancelClick() => Hide();

    bool _openingAccount;

    /// <summary>Opens the account scene and closes the warning. The tap that opened the token screens holds the
    /// opener for a second; a sign-in tapped within it waits that out instead of being lost. When the account
    /// scene cannot open (the opener says why), the warning stays.</summary>
    public void OnEnterKeyClick()
    {
        if (_openingAccount) return;
        if (IsAlive(this) && SceneObject.ActiveInHierarchy) StartRoutine(OpenAccount());
        else if (NftSceneOpener.LoadAccountSceneWithCheck([])) Hide();
    }

    System.Collections.IEnumerator OpenAccount()
    {
        _openingAccount = true;
        yield return new WaitUntil(() => Time.TimeSinceStart >= NftSceneOpener.NextInvokeTimestamp);
        _openingAccount = false;
        if (NftSceneOpener.LoadAccountSceneWithCheck([])) Hide();
    }
}
