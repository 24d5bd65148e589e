using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>Shows the interface in one language: every layout object whose name carries a language tag belongs
/// to that language, and only the chosen language's objects are shown.</summary>
public sealed class LanguageChanger : Component
{
    /// <summary>The setting that overrides the system's language, e.g. "Italian".</summary>
    public const string LanguageSetting = "Ui.Language";
    public const string ItalianLanguage = "Italian";

    public string[] languages = [];
    public RectTransform[] allRect = [];
    public List<List<SceneObject>> textsObjects = [];

    public override void Start()
    {
        allRect = SceneObject.FindAllOfType<RectTransform>(includeInactive: true);
        textsObjects = [];
        foreach (var tag in languages)
        {
            var lowered = tag.ToLowerInvariant();
            textsObjects.Add([.. allRect.Select(r => r.SceneObject).Where(o => o.Name.ToLowerInvariant().Contains(lowered, StringComparison.Ordinal))]);
        }
        if (BuildSettings.GetString(LanguageSetting, Platform.AppInfo.SystemLanguage) == ItalianLanguage)
        {
            Log.Info("This system is in Italian. ");
            changeLanguage(1);
        }
    }

    /// <summary>Shows language <paramref name="n"/>; an index outside the list is ignored.</summary>
    public void changeLanguage(int n)
    {
        if (n < 0 || n >= textsObjects.Count) return;
        turnOffAllLanguages();
        foreach (var o in textsObjects[n])
            if (!o.IsDestroyed) o.SetActive(true);
    }

    public void turnOffAllLanguages()
    {
        foreach (var list in textsObjects)
        {
            foreach (var o in list)
                if (!o.IsDestroyed) o.SetActive(false);
        }
    }
}
