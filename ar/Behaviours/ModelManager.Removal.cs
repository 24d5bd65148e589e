using Ovarek.Engine;

namespace Ovarek.Ar;

public sealed partial class ModelManager
{
    /// <summary>Destroys a placed object and asks the localization server to delete it; nothing without both.</summary>
    public void DeleteModel(SceneObject? model, string? objectId)
    {
        if (model is null || model.IsDestroyed || string.IsNullOrEmpty(objectId)) return;
        SceneObject.Destroy(model);
        DeleteOnServer(objectId);
    }

    /// <summary>The object interface's delete request, which the authoring provides.</summary>
    partial void DeleteOnServer(string objectId);
}
