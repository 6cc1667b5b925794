using System.Collections;
using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>Runs requests as frame routines: send, wait, read the JSON answer into a T and hand it on.</summary>
public sealed class WebService : Component
{
    /// <summary>Set when it is created, cleared when it is destroyed.</summary>
    public static WebService? Instance;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Sends <paramref name="request"/> to <paramref name="url"/>. The parsed answer goes to
    /// <paramref name="responseCallback"/>; a failure text goes to <paramref name="failureCallback"/>, or to the log when there is none.
    /// </summary>
    public FrameRoutine Request<T>(Request request, string url, Action<T> responseCallback, Action<string>? failureCallback) =>
        StartRoutine(Send(request, url, responseCallback, failureCallback));

    static IEnumerator Send<T>(Request request, string url, Action<T> responseCallback, Action<string>? failureCallback)
    {
        var www = request.GetWWW(url).Send();
        try
        {
            yield return www;
            if (www.Error != null)
            {
                Fail(failureCallback, url, www.Error + " - " + www.Text);
                yield break;
            }
            string? failure = Deliver(www.Text, responseCallback);
            if (failure != null) Fail(failureCallback, url, failure);
        }
        finally
        {
            www.Dispose();
        }
    }

    static string? Deliver<T>(string body, Action<T> responseCallback)
    {
        try
        {
            // The literal null is no answer at all: it must not reach a callback as an object.
            var parsed = JsonHelper.FromJson<T>(body) ?? throw new System.Text.Json.JsonException("The response is the JSON null");
            responseCallback(parsed);
            return null;
        }
        catch (Exception e)
        {
            return "Parse went wrong --- " + e;
        }
    }

    static void Fail(Action<string>? failureCallback, string url, string message)
    {
        if (failureCallback != null) failureCallback(message);
        else Log.Warning($"Request to {url} failed: {FirstLine(message)}");
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }
}
