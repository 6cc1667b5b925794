using System.Net;

namespace Brickwild.LiveOps;

/// <summary>Which listening addresses stay on this machine.</summary>
public static class LoopbackAddresses
{
    /// <summary>The first address that reaches beyond this machine, or none when all are loopback.</summary>
    public static string? FirstRemote(IEnumerable<string> urls)
    {
        foreach (var raw in urls)
        {
            string url = raw.Trim();
            if (url.Length == 0) continue;
            if (!IsLoopback(url)) return url;
        }
        return null;
    }

    public static bool IsLoopback(string url)
    {
        // "*", "+" and "0.0.0.0" mean every interface, and a host name may resolve anywhere.
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return false;
        string rest = url[(scheme + 3)..];
        int end = rest.IndexOfAny(['/', '?', '#']);
        string authority = end < 0 ? rest : rest[..end];
        string host;
        if (authority.StartsWith('['))
        {
            int close = authority.IndexOf(']');
            if (close < 0) return false;
            host = authority[1..close];
        }
        else
        {
            int colon = authority.LastIndexOf(':');
            host = colon < 0 ? authority : authority[..colon];
        }
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }

    public static IEnumerable<string> Split(string? urls) =>
        (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
