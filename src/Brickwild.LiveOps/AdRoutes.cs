/*
 * Answers three GET paths for the game's ads: the network settings, the list of house ads and
 * their pictures. Map binds each path to a handler that reads AdStore.Current on every request, so
 * an edited ads.json takes effect without a restart. Creatives builds a picture address from an
 * ad's id, and Picture later turns that file name back into the ad and its style, so both must
 * keep the same "id.png" form.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickwild.LiveOps;

/// <summary>The ad paths: how the game's ad networks answer, the house ads, and their pictures.</summary>
static class AdRoutes
{
    public const string SettingsPath = LiveOpsServer.ApiPath + "/Ads/GetAdSettings.php";
    public const string CreativesPath = LiveOpsServer.ApiPath + "/Ads/GetHouseAds.php";
    public const string PicturesPath = LiveOpsServer.ApiPath + "/Ads/Pictures";

    public static void Map(IEndpointRouteBuilder app, AdStore store)
    {
        app.MapGet(SettingsPath, context => Json(context, Settings(store)));
        app.MapGet(CreativesPath, context => Json(context, Creatives(store)));
        app.MapGet(PicturesPath + "/{file}", context => Picture(context, store));
    }

    static JsonObject Network(AdNetworkSettings s) => new()
    {
        ["fillRate"] = s.FillRate,
        ["failureRate"] = s.FailureRate,
        ["latencyMs"] = s.LatencyMs,
        ["rewardedSeconds"] = s.RewardedSeconds,
        ["interstitialSeconds"] = s.InterstitialSeconds,
    };

    static JsonObject Settings(AdStore store)
    {
        // One read of Current gives both networks from the same version of the settings; two reads
        // could fall on either side of a reload.
        var (primary, mediation, _) = store.Current;
        return new JsonObject { ["primary"] = Network(primary), ["mediation"] = Network(mediation) };
    }

    static JsonObject Creatives(AdStore store)
    {
        var list = new JsonArray();
        foreach (var ad in store.Current.Ads)
            list.Add(new JsonObject { ["id"] = ad.Id, ["title"] = ad.Title, ["link"] = ad.Link, ["picture"] = $"{PicturesPath}/{ad.Id}.png" });
        return new JsonObject { ["creatives"] = list };
    }

    static async Task Picture(HttpContext context, AdStore store)
    {
        string file = context.Request.RouteValues["file"] as string ?? "";
        // The name is compared with the ids served now: "castle.png" finds the ad "castle", while
        // a name without ".png" or of an ad since dropped ends in the 404 below.
        var ad = file.EndsWith(".png", StringComparison.Ordinal) ? store.Current.Ads.FirstOrDefault(a => a.Id + ".png" == file) : null;
        if (ad == null || HouseAdArt.Png(ad.Style) is not { } png)
        {
            context.Response.StatusCode = 404;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("No such house ad picture", Encoding.UTF8);
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "image/png";
        // A client may reuse a picture for an hour, so a new style under an unchanged id can show
        // up late.
        context.Response.Headers.CacheControl = "max-age=3600";
        await context.Response.Body.WriteAsync(png);
    }

    static Task Json(HttpContext context, JsonObject body)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(body.ToJsonString(), Encoding.UTF8);
    }
}
