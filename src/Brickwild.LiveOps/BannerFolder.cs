using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickwild.LiveOps;

/// <summary>
/// The cross-promotion banners, served from the "Banners" folder of the data folder as they lie there
/// ("BannerVersion", "Data.dt", "Game_01/Banner_01.png" ...), and the promoted games' pages from "Pages".
/// Links in Data.dt that start with "/" point at this server and are sent with its address in front.
/// </summary>
static partial class BannerFolder
{
    public const string BannerPath = "/Blokkit/Banners";
    public const string PagePath = "/Games/Promo";
    public const string FolderName = "Banners", PagesFolderName = "Pages";
    /// <summary>No banner picture is served beyond this size; the game refuses larger ones anyway.</summary>
    public const int MaxPictureBytes = 2 << 20;

    [GeneratedRegex(@"^Game_\d{2,3}$")] private static partial Regex GameFolder();
    [GeneratedRegex(@"^Banner_\d{2,3}\.png$")] private static partial Regex PictureName();
    [GeneratedRegex(@"^Game_\d{2,3}\.html$")] private static partial Regex PageName();

    public static void Map(IEndpointRouteBuilder app, string dataDir)
    {
        string banners = Path.Combine(dataDir, FolderName), pages = Path.Combine(dataDir, PagesFolderName);
        if (!Directory.Exists(banners)) ShippedBanners.Write(dataDir);
        app.MapGet(BannerPath + "/BannerVersion", context => Serve(context, Path.Combine(banners, "BannerVersion"), "text/plain; charset=utf-8"));
        app.MapGet(BannerPath + "/Data.dt", context => ServeData(context, Path.Combine(banners, "Data.dt")));
        // Only names of the banner layout reach the file system, so no request can step outside the folder.
        app.MapGet(BannerPath + "/{game}/{picture}", context =>
        {
            string game = (string)context.Request.RouteValues["game"]!, picture = (string)context.Request.RouteValues["picture"]!;
            return GameFolder().IsMatch(game) && PictureName().IsMatch(picture)
                ? Serve(context, Path.Combine(banners, game, picture), "image/png")
                : NotFound(context);
        });
        app.MapGet(PagePath + "/{page}", context =>
        {
            string page = (string)context.Request.RouteValues["page"]!;
            return PageName().IsMatch(page) ? Serve(context, Path.Combine(pages, page), "text/html; charset=utf-8") : NotFound(context);
        });
    }

    static async Task Serve(HttpContext context, string path, string contentType)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxPictureBytes)
            {
                await NotFound(context);
                return;
            }
            bytes = await File.ReadAllBytesAsync(path, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await NotFound(context);
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = contentType;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    static async Task ServeData(HttpContext context, string path)
    {
        string text;
        try
        {
            text = File.Exists(path) ? await File.ReadAllTextAsync(path, context.RequestAborted) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = "";
        }
        if (text.Length == 0)
        {
            await NotFound(context);
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(WithServerLinks(text, context.Request.Scheme + "://" + context.Request.Host), Encoding.UTF8);
    }

    /// <summary>Puts the server's address before every link that starts with "/"; a file that is no such document goes out as it is.</summary>
    public static string WithServerLinks(string text, string server)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject { } root || root["MyData"] is not JsonArray games) return text;
            foreach (var game in games.OfType<JsonObject>())
                if (game["link"] is JsonValue v && v.TryGetValue(out string? link) && link.StartsWith('/') && !link.StartsWith("//", StringComparison.Ordinal))
                    game["link"] = server + link;
            return root.ToJsonString();
        }
        catch (System.Text.Json.JsonException)
        {
            return text;
        }
    }

    static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    }
}
