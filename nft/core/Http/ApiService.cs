using System.Globalization;
using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>Base of the token half's REST clients.</summary>
public abstract class ApiService
{
    /// <summary>Fails the client's construction when its base URL is missing.</summary>
    public static void CheckServiceUrl(string? url)
    {
        if (!string.IsNullOrEmpty(url)) return;
        Log.Warning("Unable to get url.");
        throw new InvalidOperationException();
    }

    /// <summary>Runs one call of a client; an error that reaches it is logged with its full text and passed on.</summary>
    protected static async Task<T> Logged<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    protected static Task Logged(Func<Task> call) => Logged(async () =>
    {
        await call();
        return true;
    });

    /// <summary>A text placed into a path or query: escaped as a URL component (addresses and ids pass unchanged).</summary>
    protected static string Escape(string? text) => Uri.EscapeDataString(text ?? "");

    /// <summary>The base URL followed by the template with its placeholders filled invariantly.</summary>
    protected static string Format(string baseUrl, string template, params object[] args) =>
        baseUrl + string.Format(CultureInfo.InvariantCulture, template, args);

    protected static string Join(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
