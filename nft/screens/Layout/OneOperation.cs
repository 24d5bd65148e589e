using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>One operation of a screen at a time: a second tap while the first runs does nothing, so two taps
/// in one frame never send twice.</summary>
public sealed class OneOperation
{
    public bool IsRunning { get; private set; }

    public async Task Run(Func<Task> operation, string busyLog)
    {
        if (IsRunning)
        {
            Log.Info(busyLog);
            return;
        }
        IsRunning = true;
        try
        {
            await operation();
        }
        finally
        {
            IsRunning = false;
        }
    }
}
