using NftSdkApi.Scripts;

namespace Ovarek.Nft.Screens;

/// <summary>A refresh that a screen adds to a child panel's return action for one opening: what was there runs
/// first, and comes back when the refresh takes itself out.</summary>
public sealed class ReturnRefresh(Func<Task> refresh)
{
    Func<Task>? _added, _before;

    public void AddTo(UIManager panel)
    {
        if (_added is not null && ReferenceEquals(panel.ReturnAction, _added)) return;
        var before = _before = panel.ReturnAction;
        _added = before is null ? refresh : async () => { await before(); await refresh(); };
        panel.ReturnAction = _added;
    }

    public void RemoveFrom(UIManager? panel)
    {
        if (panel is null || _added is null || !ReferenceEquals(panel.ReturnAction, _added)) return;
        panel.ReturnAction = _before;
        _added = _before = null;
    }
}
