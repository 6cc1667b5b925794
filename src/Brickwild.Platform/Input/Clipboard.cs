namespace Brickwild.Platform.Input;

/// <summary>The system clipboard as the window backend gives it; without a window the text stays in the application.</summary>
public sealed class ClipboardService
{
    /// <summary>Set by the window host: writes to and reads from the system clipboard.</summary>
    public Action<string>? SetBackend;
    public Func<string>? GetBackend;
    string _text = "";

    public string Text
    {
        get => GetBackend?.Invoke() ?? _text;
        set
        {
            _text = value ?? "";
            SetBackend?.Invoke(_text);
        }
    }
}

/// <summary>The clipboard of the running application.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => Application.Current.Get<ClipboardService>().Text;
        set => Application.Current.Get<ClipboardService>().Text = value;
    }
}
