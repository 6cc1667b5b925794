namespace Brickwild.Shell;

/// <summary>
/// Where the live server answers: an address given on the command line, the embedded server once it listens,
/// or none (then the cached or default settings stay in force).
/// </summary>
public static class LiveServer
{
    static Task<string?> s_address = Task.FromResult<string?>(null);

    /// <summary>Uses the server at <paramref name="baseAddress"/> (scheme, host and port), or none.</summary>
    public static void Use(string? baseAddress) => s_address = Task.FromResult(baseAddress?.TrimEnd('/'));

    /// <summary>Uses the address a starting server will listen on; until it is known, requests wait for it.</summary>
    public static void UseWhenListening(Task<string?> address) => s_address = address;

    /// <summary>False while an embedded server is still starting.</summary>
    public static bool IsSettled => s_address.IsCompleted;

    /// <summary>The base address, or none when there is no server (or it could not start).</summary>
    public static string? Address => s_address.IsCompletedSuccessfully ? s_address.Result : null;
}
