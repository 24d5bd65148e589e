using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>The desktop clipboard through the window library, so that copy and paste reach every other program
/// with nothing else installed. The window library may be called on the window's thread only (the loop's); a call
/// from elsewhere keeps to the last text copied here.</summary>
public sealed class RaylibClipboard : IClipboard
{
    readonly int windowThread = Environment.CurrentManagedThreadId;
    string lastCopied = "";

    bool OnWindowThread => Environment.CurrentManagedThreadId == windowThread && RL.IsWindowReady();

    public string Text
    {
        get
        {
            if (!OnWindowThread) return lastCopied;
            return RL.GetClipboardText_() ?? "";
        }
        set
        {
            lastCopied = value ?? "";
            if (OnWindowThread) RL.SetClipboardText(lastCopied);
            else Log.Warning("The clipboard was set away from the window's thread; only this program can paste it");
        }
    }
}
