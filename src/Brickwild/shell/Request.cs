using System.Text;
using Brickwild.Platform.Net;

namespace Brickwild.Shell;

/// <summary>A request builder: one kind of request per subclass; the body is the builder's own JSON.</summary>
public abstract class Request
{
    public abstract WebRequest GetWWW(string url);

    public string ToJson() => JsonHelper.ToJson(this);
}

/// <summary>Asks for the live settings: a POST of "{}".</summary>
public sealed class GameDataRequest : Request
{
    public override WebRequest GetWWW(string url) => WebRequest.Post(url, Encoding.UTF8.GetBytes(ToJson()), "application/json");
}
