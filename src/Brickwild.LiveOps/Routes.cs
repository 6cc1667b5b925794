/*
 * Answers the live server's HTTP paths: the game's settings, the time, and an admin path that
 * reads or moves the clock. Map binds the handlers to one shared clock and store, so an offset set
 * through SetClock shows in the next time response. The clock handlers run only behind Admin,
 * which checks the caller first. Posted bodies go through ReadObject, and a null from it ends as a
 * 400.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickwild.LiveOps;

/// <summary>The paths the server answers.</summary>
static class Routes
{
    public const string GameDataPath = LiveOpsServer.ApiPath + "/GetGameData.php";
    public const string TimePath = LiveOpsServer.ApiPath + "/GetTime.php";
    public const string AdminClockPath = "/admin/clock";
    /// <summary>No request this server takes is anywhere near this size.</summary>
    public const int MaxRequestBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder app, LiveClock clock, GameDataStore store)
    {
        app.MapPost(GameDataPath, context => GameData(context, store));
        // The clock is read inside the lambda, so each request gets the current time and not the
        // time of mapping.
        app.MapGet(TimePath, context => Text(context, 200, TimeText(clock.UtcNow)));
        app.MapGet(AdminClockPath, context => Admin(context, () => ClockState(context, clock)));
        // SetClock is passed as a delegate, so the body is not read and the clock not touched
        // until Admin has let the caller through.
        app.MapPost(AdminClockPath, context => Admin(context, () => SetClock(context, clock)));
        BannerFolder.Map(app, store.DataDir);
    }

    /// <summary>The time response: ISO 8601 in UTC, then " - " and the zone's name.</summary>
    public static string TimeText(DateTimeOffset now) =>
        now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " - UTC";

    static async Task GameData(HttpContext context, GameDataStore store)
    {
        // The game posts "{}"; anything that is no JSON object is a client that does not speak this protocol.
        if (await ReadObject(context) is null)
        {
            await Text(context, 400, "The request body must be a JSON object");
            return;
        }
        // Checked after the body, so a malformed request gets 400 even when there are no settings
        // to serve. The object's contents are not used.
        if (store.CurrentJson() is not { } json)
        {
            await Text(context, 503, "No valid settings to serve: see the server's log about gamedata.json");
            return;
        }
        // Status and content type must be set before WriteAsync, because the first write starts
        // the response and sends the headers.
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(json, Encoding.UTF8);
    }

    // The clock can move every player's economy: only this machine may touch it, and not through a web page
    // (a browser sends an Origin and cannot post JSON across sites without asking first).
    static async Task Admin(HttpContext context, Func<Task> handle)
    {
        var remote = context.Connection.RemoteIpAddress;
        // A connection without an IP address is refused as well; 127.x.x.x and ::1 pass.
        if (remote == null || !IPAddress.IsLoopback(remote))
        {
            await Text(context, 403, "The admin paths answer this machine only");
            return;
        }
        // The header's presence is enough to refuse, whatever it holds, so an Origin of "null" is
        // turned away too.
        if (context.Request.Headers.Origin.Count > 0)
        {
            await Text(context, 403, "The admin paths do not answer web pages");
            return;
        }
        await handle();
    }

    /// <summary>
    /// Serves both the GET and the end of a successful POST, so the caller sees the state after its
    /// change. An offset of 30 days reads "30.00:00:00" and 2592000 seconds.
    /// </summary>
    static Task ClockState(HttpContext context, LiveClock clock)
    {
        var state = new JsonObject
        {
            ["now"] = clock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["offset"] = clock.Offset.ToString("c", CultureInfo.InvariantCulture),
            ["offsetSeconds"] = clock.Offset.TotalSeconds,
        };
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(state.ToJsonString(), Encoding.UTF8);
    }

    static async Task SetClock(HttpContext context, LiveClock clock)
    {
        if (!IsJson(context.Request.ContentType))
        {
            await Text(context, 415, "Send the new offset as application/json");
            return;
        }
        var body = await ReadObject(context);
        // Count must be 1, so a body with both keys or an extra one is rejected. The string arm
        // checks the value's kind first because GetValue would throw on a number. The seconds arm
        // checks the range, up to 315360000 either way, before TimeSpan.FromSeconds can overflow;
        // {"offsetSeconds": -7200} moves the clock two hours back.
        TimeSpan? offset = body switch
        {
            null => null,
            { Count: 1 } when body["offset"] is JsonValue v && v.GetValueKind() == JsonValueKind.String => LiveClock.ParseOffset(v.GetValue<string>()),
            { Count: 1 } when body["offsetSeconds"] is JsonValue v && v.TryGetValue(out double s) && double.IsFinite(s)
                && Math.Abs(s) <= LiveClock.MaxOffset.TotalSeconds => TimeSpan.FromSeconds(s),
            _ => null,
        };
        if (offset is not { } value)
        {
            await Text(context, 400, "Expected {\"offset\": \"30d\"} (d, h, m or s, or a time span such as -1.12:00:00) or {\"offsetSeconds\": 3600}, within ten years");
            return;
        }
        // The setter throws beyond MaxOffset, but both arms above have already kept the value
        // within it.
        clock.Offset = value;
        await ClockState(context, clock);
    }

    /// <summary>
    /// Parameters after ";" are dropped before comparing, so "application/json; charset=utf-8"
    /// passes. A missing header does not.
    /// </summary>
    static bool IsJson(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body as a JSON object, or none when it is too large, not JSON, or not an object.</summary>
    static async Task<JsonObject?> ReadObject(HttpContext context)
    {
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Tested before the write, so the buffer stays within the limit: a body of exactly
                // 65536 bytes is accepted, one byte more gives null.
                if (buffer.Length + read > MaxRequestBytes) return null;
                buffer.Write(chunk, 0, read);
            }
            // Arrays, numbers and a literal null parse but fail the cast and give null. An empty
            // body throws JsonException, which is caught below with the same result.
            return JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    static Task Text(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8);
    }
}
