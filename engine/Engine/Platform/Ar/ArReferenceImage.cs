namespace Ovarek.Engine;

/// <summary>A picture the session looks for, with its printed width; the height follows from the aspect.</summary>
public sealed record ArReferenceImage(string Name, Texture2D Texture, float WidthMetres)
{
    public float HeightMetres => WidthMetres * Texture.Height / Texture.Width;
}
