/*
 * Holds a token's text and numbers without logic; text members start as empty strings rather than
 * null, numbers at zero.
 */
namespace Ovarek.Facades;

/// <summary>A token's description; no operation takes it.</summary>
public class CreateNftModel
{
    public int Id { get; set; }
    public string Name { get; set; } = string.Empty;
    public int GameId { get; set; }
    public string ImageUri { get; set; } = string.Empty;
    public string AnimationUri { get; set; } = string.Empty;
    public string Description { get; set; } = string.Empty;
}
