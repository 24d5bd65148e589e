using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>Makes a toggle show a state that other controls change too: whenever it is on screen it follows the
/// state, so the two never disagree.</summary>
public sealed class ToggleMirror : Component
{
    public Toggle? toggle;
    public Func<bool>? state;

    public override void OnEnable() => Follow();
    public override void Update() => Follow();

    void Follow()
    {
        if (toggle is null || state is null) return;
        bool now = state();
        if (toggle.IsOn != now) toggle.SetIsOnWithoutNotify(now);
    }
}
