using Ovarek.Engine;

namespace NftSdkApi.Scripts;

/// <summary>Base of every screen and dialog of the token half: a screen fills itself before its open flags are
/// set, and a panel that closes awaits its <see cref="ReturnAction"/> so that the screen below can refresh.</summary>
public abstract class UIManager : Component
{
    public abstract void Hide();

    public abstract Task Show();

    public virtual Func<Task>? ReturnAction { get; set; }
}
