using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Ovarek.Devstack.ChainConfig;

namespace Ovarek.Devstack;

/// <summary>The sample media (devstack/content) as static files under "/content/..." on 127.0.0.1, for the
/// local demo and for tests: pictures, the video (with range requests, so the decoder can seek) and the model
/// bundles.</summary>
public sealed class ContentStandIn : RunningStandIn
{
    public const int DefaultPort = 14350;
    public const string RequestPath = "/content";

    ContentStandIn(WebApplication app, string contentRoot, string baseUrl) : base(app, baseUrl) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    /// <summary>The URL of a file of the content folder, e.g. Url("clip.mp4").</summary>
    public string Url(string relativePath) => BaseUrl + RequestPath + "/" + relativePath.TrimStart('/');

    /// <summary>Starts serving <paramref name="contentRoot"/> (devstack/content when null) on 127.0.0.1;
    /// port 0 picks a free one.</summary>
    public static async Task<ContentStandIn> StartAsync(string? contentRoot = null, int port = DefaultPort)
    {
        var root = Path.GetFullPath(contentRoot ?? FindContentRoot());
        var (app, url) = await StandInHost.StartAppAsync(port, a => Map(a, root),
            options: new WebApplicationOptions { ContentRootPath = root, EnvironmentName = "Development" }).ConfigureAwait(false);
        return new ContentStandIn(app, root, url);
    }

    public static ContentStandIn Start(string? contentRoot = null, int port = DefaultPort) =>
        StartAsync(contentRoot, port).GetAwaiter().GetResult();

    /// <summary>Adds the "/content" files to an application that another stand-in runs.</summary>
    public static void Map(IApplicationBuilder app, string contentRoot)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".glb"] = "model/gltf-binary";
        // The generator scripts live beside the media; they are not content.
        types.Mappings.Remove(".sh");
        types.Mappings.Remove(".py");
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(contentRoot)),
            RequestPath = RequestPath,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
        // The client's default picture and video live under "/media/..." of the content server.
        var media = Path.Combine(Path.GetFullPath(contentRoot), "media");
        if (Directory.Exists(media))
        {
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(media),
                RequestPath = "/media",
                ContentTypeProvider = types,
                ServeUnknownFileTypes = false,
            });
        }
    }

    /// <summary>devstack/content of the checkout that this program runs from.</summary>
    public static string FindContentRoot() =>
        DevstackFiles.Resolve("content") ?? throw new DirectoryNotFoundException("The sample content folder devstack/content was not found.");
}
