using Ovarek.Engine;

/// <summary>The mark on an owned-token row whose token is placed at the user's current place, and the row's
/// part in the "only located" filter.</summary>
public class CurrentLocationUI : Component
{
    public SceneObject? _thisLocationIcon { get; set; }
    public bool isLocatedOnScene { get; private set; }

    public void ShowThisLocation() => _thisLocationIcon?.SetActive(true);

    public void HideThisLocation() => _thisLocationIcon?.SetActive(false);

    public void SetThisLocationVisibility(bool isVisible)
    {
        isLocatedOnScene = isVisible;
        if (isVisible) ShowThisLocation();
        else HideThisLocation();
    }

    public void ApplyOnlyLocatedFilter(bool showOnlyLocated) => SceneObject.SetActive(!showOnlyLocated || isLocatedOnScene);
}
