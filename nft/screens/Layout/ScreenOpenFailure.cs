using System.Text.Json;
using NftSdkApi.Scripts;
using Ovarek.Engine;

namespace Ovarek.Nft.Screens;

/// <summary>A token screen that fails while it opens must not stay half-open: its backdrop would take every tap
/// with nothing on it to answer. The token screens close, the user is told why, and the host gets its hand-back.</summary>
public static class ScreenOpenFailure
{
    public const string MessageTemplate = "The token could not be shown: {0} Nothing was changed.";

    /// <summary>Opens the screen; false, after closing the token screens, when that failed.</summary>
    public static async Task<bool> Guard(Func<Task> show)
    {
        try
        {
            await show();
            return true;
        }
        catch (Exception e)
        {
            Close(e);
            return false;
        }
    }

    public static void Close(Exception error)
    {
        Log.Exception(error);
        Log.Warning("[TokenScreens] A screen failed while it opened; the token screens close.");
        NftSceneOpener.Say(Message(error));
        // Nothing went through: the host's object is left as it was.
        if (NftAppParameters.Instance is { } context) context.OperationStatus = NftSdkApi.Scripts.Enums.OperationStatus.None;
        NftSceneOpener.UnloadNftScene();
    }

    public static string Message(Exception error) => string.Format(System.Globalization.CultureInfo.InvariantCulture, MessageTemplate, Reason(error.GetBaseException()));

    static string Reason(Exception error) => error switch
    {
        JsonException or FormatException => "a server's answer could not be read.",
        HttpRequestException or TimeoutException or TaskCanceledException => "a server could not be reached.",
        Core.WalletRequestRejectedException => "the wallet declined the connection.",
        _ => "something went wrong (the log has the details).",
    };
}
