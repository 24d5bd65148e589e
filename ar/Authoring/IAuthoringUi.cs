using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>What the authoring asks of the main scene interface on the manager object.</summary>
public interface IAuthoringUi
{
    /// <summary>Shown outside positioning; hidden when a positioning is given up.</summary>
    SceneObject? addButton { get; }
    /// <summary>The delete confirmation panel over the scene.</summary>
    SceneObject? editDeletePanel { get; }
    /// <summary>Swaps the add controls for the positioning controls.</summary>
    void EnterModelPositioningMode();
    void ExitModelPositioningMode();
    /// <summary>Tells the user how an authoring step went, in the status line.</summary>
    void ShowAuthoringStatus(string text);
}
