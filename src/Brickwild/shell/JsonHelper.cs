using System.Text.Json;

namespace Brickwild.Shell;

/// <summary>
/// Objects to JSON and back: public fields are the members, member names are matched exactly, numbers are
/// invariant, unknown members are skipped and missing ones keep the field's default.
/// </summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
    };

    /// <summary>The parsed object; none when the text is the JSON literal null. Throws <see cref="JsonException"/> on anything else that is not a T.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_options);

    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), s_options);
}
