using System.Globalization;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>The loading panel: the running operation's name and a bar that the waiting screen advances a step
/// per frame, never to 100 % before the operation has ended.</summary>
public class LoadingPanelManager : UIManager
{
    public const string IsOnParameter = "IsOn";

    public Canvas? _loadingCanvas { get; set; }
    public UiText? _loadingMessageText { get; set; }
    public UiText? _percentagesText { get; set; }
    public Slider? _loadingSlider { get; set; }
    public Animator? _loadingPanelAnimator { get; set; }

    public async Task ChangeLoadingPanelState(bool activate, string? operationName)
    {
        Require(_loadingSlider).Value = activate ? 0 : 1;
        Require(_percentagesText).Text = activate ? "0" : "100";
        if (activate)
        {
            Require(_loadingMessageText).Text = operationName ?? "";
            await Show();
        }
        else
        {
            Hide();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Is loading panel active: {0}", activate ? "True" : "False"));
    }

    public override Task Show()
    {
        Require(_loadingCanvas).SceneObject.SetActive(true);
        Require(_loadingPanelAnimator).SetBool(IsOnParameter, true);
        return Task.CompletedTask;
    }

    public override void Hide()
    {
        Require(_loadingPanelAnimator).SetBool(IsOnParameter, false);
        Require(_loadingCanvas).SceneObject.SetActive(false);
    }

    /// <summary>One step of the bar while below the limit (so it may pass the limit by one step), then the percent text.</summary>
    public void UpdateProgressValue(float fillSpeed, float limitPercentage)
    {
        var slider = Require(_loadingSlider);
        if (slider.Value <= limitPercentage / 100f) slider.Value += fillSpeed;
        Require(_percentagesText).Text = string.Format(CultureInfo.InvariantCulture, "{0} %", (int)MathF.Floor(slider.Value * 100f));
    }

    T Require<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The loading panel on '{Name}' lacks its {typeof(T).Name}.");
}
