namespace Ovarek.Engine;

/// <summary>One resolution the AR camera can deliver; the frame rate is unknown on some devices.</summary>
public readonly record struct ArCameraConfiguration(int Width, int Height, int? FrameRate)
{
    public override string ToString() => $"{Width}x{Height}@{(FrameRate is { } f ? f.ToString() : "?")}";
}
