using System.Text;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Shell;

// The banner-text editor.
public sealed partial class UI_Controller
{
    public const int BannerLineLength = 15;

    /// <summary>Opens the editor for a banner block, starting from the text its label shows.</summary>
    public void ShowBannerText(VoxelInfo cVoxelInfo)
    {
        var label = BannerLabel(cVoxelInfo);
        if (label != null && inputField_Banner != null) inputField_Banner.Value = label.Text;
        m_CurrentBannerVoxelInfo = cVoxelInfo;
        ReleaseMouseActions();
        bannerPanel?.SetActive(true);
        inputField_Banner?.Focus();
    }

    /// <summary>Puts the wrapped text on the banner and into the world's banner record, and closes the editor.</summary>
    public void EnterBannerText()
    {
        string text = GetCorrectedText(inputField_Banner?.Value ?? "");
        var info = m_CurrentBannerVoxelInfo;
        if (info != null)
        {
            var label = BannerLabel(info);
            if (label != null) label.Text = text;
            // The record keeps the text even when the banner's object has gone meanwhile.
            Engine.EngineInstance?.m_BannerInfo.AddBannerToInfo(info, text);
        }
        CloseBannerText();
    }

    /// <summary>Closes the editor without changing the banner.</summary>
    public void CloseBannerText()
    {
        bannerPanel?.SetActive(false);
        m_CurrentBannerVoxelInfo = null;
        if (Platform.UI.UISystem.Selected == inputField_Banner) Platform.UI.UISystem.Select(null);
        EnablePlayerMovement();
    }

    static TextLabel3D? BannerLabel(VoxelInfo info)
    {
        var spawned = info.chunk is { IsDestroyed: false } chunk ? chunk.GetSpawnedObject(info.index) : null;
        if (spawned == null || !SceneObject.Exists(spawned) || spawned.Transform.ChildCount == 0) return null;
        return spawned.Transform.GetChild(0).SceneObject.GetComponent<TextLabel3D>();
    }

    /// <summary>Wraps text to lines of at most 15 characters, breaking at spaces and cutting longer words.</summary>
    public static string GetCorrectedText(string _Text)
    {
        string[] lines = (_Text ?? "").Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            if (lines[l].Length <= BannerLineLength) continue;
            string[] words = lines[l].Split(' ');
            var output = new StringBuilder();
            var current = new StringBuilder();
            for (int i = 0; i < words.Length; i++)
            {
                string word = words[i];
                while (word.Length > BannerLineLength)
                {
                    output.Append(word, 0, BannerLineLength).Append('\n');
                    word = word[BannerLineLength..];
                }
                if (i == words.Length - 1)
                {
                    output.Append(word);
                }
                else if (current.Length + word.Length + words[i + 1].Length > BannerLineLength - 1)
                {
                    output.Append(word).Append('\n');
                    current.Clear();
                }
                else
                {
                    output.Append(word).Append(' ');
                    current.Append(word).Append(' ');
                }
            }
            lines[l] = output.ToString();
        }
        return string.Join('\n', lines);
    }
}
