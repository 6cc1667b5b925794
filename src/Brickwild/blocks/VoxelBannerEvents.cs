using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>A banner hangs on the side of a block and carries a text the player writes through the HUD.</summary>
public class VoxelBannerEvents : VoxelToggleEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => PlacementRules.Hangs(voxelInfo);

    public override void OnButtonClick(ButtonTypes buttonType, VoxelInfo voxelInfo)
    {
        base.OnButtonClick(buttonType, voxelInfo);
        if (buttonType != ButtonTypes.toggle || Global.uiController is not UI_Controller hud) return;
        hud.ShowBannerText(voxelInfo);
        hud.DisablePlayerMovement();
    }

    public override void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir)
    {
        base.OnBlockSetSimple(chunk, voxelIndex, dir);
        PutStoredText(chunk, voxelIndex);
    }

    /// <summary>Puts the stored text on a loaded banner's board; without an entry the board keeps the template's text.</summary>
    public static void PutStoredText(Chunk chunk, Index voxelIndex)
    {
        BannerInfo? record = Engine.EngineInstance?.m_BannerInfo;
        if (record == null || !record.TryGetBannerText(chunk.ChunkIndex, voxelIndex, out string text)) return;
        TextLabel3D? label = BoardLabel(chunk.GetSpawnedObject(voxelIndex));
        if (label != null) label.Text = text;
    }

    /// <summary>The text element on the first child of a banner's board.</summary>
    public static TextLabel3D? BoardLabel(SceneObject? board)
    {
        if (board == null || !SceneObject.Exists(board) || board.Transform.ChildCount == 0) return null;
        return board.Transform.GetChild(0).SceneObject.GetComponent<TextLabel3D>();
    }
}
