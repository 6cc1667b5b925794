/*
 * Gives the block catalogue its icons, button labels, click handlers and grid heights. Icons are
 * kept in m_SP_Blocks, indexed by block id, and filled either singly by SpriteFor or for the whole
 * table by PrepareIcons. Both use DrawIcon, which renders the block's mesh or, for a shaped block,
 * the full cube of its material. ApplyIcon then cuts that cube picture down with the image's fill
 * settings, so a sprite is only right together with its spType.
 */
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.World;

namespace Brickwild.Player;

// The user-interface side of the catalogue: labels, clicks, icons and grid sizes.
public sealed partial class BlockLoader
{
    /// <summary>Puts the icon of the first table line with this block id into an image; ids not in the table leave it unchanged.</summary>
    public void GetBlockIcon(Image icon, int index)
    {
        // An id that has a block model but no table line stops here, before SpriteFor could draw
        // it.
        if (!m_BlockProps.Exists(p => p.index == index)) return;
        ApplyIcon(icon, index, forDialog: true);
    }

    static void SetLabel(SceneObject? label, string text)
    {
        var t = label?.GetComponent<Text>();
        if (t != null) t.Value = text;
    }

    void BindClick(SceneObject button, ShopController shop)
    {
        var b = button.GetComponent<Button>();
        if (b == null) return;
        b.OnClick.AddListener(() => shop.ChooseBlock(button));
        b.OnClick.AddListener(shop.PlayClickSound);
    }

    void SetIcon(SceneObject image, int id, bool forDialog)
    {
        var img = image.GetComponent<Image>();
        if (img != null) ApplyIcon(img, id, forDialog);
    }

    void ApplyIcon(Image img, int id, bool forDialog)
    {
        var entry = SpriteFor(id);
        if (entry?.sprite == null) return;
        img.Sprite = Sprite.Create(entry.sprite, "Block_" + id);
        switch (entry.spType)
        {
            case BlockSprite.Type.Normal:
                // An image that last showed a shaped block is still Filled; a dialog image goes
                // back to Simple here, any other keeps the type it has.
                if (forDialog)
                {
                    img.Type = ImageType.Simple;
                    img.PreserveAspect = true;
                }
                break;
            case BlockSprite.Type.Half:
                Fill(img, FillMethod.Vertical, FillOrigin.Bottom, 0.5f);
                break;
            case BlockSprite.Type.L_Type:
                Fill(img, FillMethod.Radial360, FillOrigin.Radial360Right, 0.75f);
                break;
            case BlockSprite.Type.Triangular:
                // 0.51 of a quarter turn is about 46 degrees, just past the diagonal that splits a
                // square icon into two triangles.
                Fill(img, FillMethod.Radial90, FillOrigin.BottomRight, 0.51f);
                break;
        }
    }

    static void Fill(Image img, FillMethod method, int origin, float amount)
    {
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
    }

    /// <summary>The icon of a block id, drawn the first time it is asked for.</summary>
    public BlockSprite? SpriteFor(int id)
    {
        if (id < 0 || id >= WorldContent.Shipped.Data.Blocks.Count) return null;
        while (m_SP_Blocks.Count <= id) m_SP_Blocks.Add(new BlockSprite());
        var entry = m_SP_Blocks[id];
        // A block without a mesh comes back with a null sprite, so the next request tries to draw
        // it again.
        if (entry.sprite == null) m_SP_Blocks[id] = entry = DrawIcon(WorldContent.Shipped, id);
        return entry;
    }

    /// <summary>Draws the icons of the table's blocks side by side on the thread pool; they only read the block models.</summary>
    void PrepareIcons()
    {
        var content = WorldContent.Shipped;
        var ids = m_BlockProps.Select(p => p.index)
            .Where(id => id >= 0 && id < content.Data.Blocks.Count && (id >= m_SP_Blocks.Count || m_SP_Blocks[id].sprite == null))
            .Distinct().ToArray();
        var drawn = new BlockSprite[ids.Length];
        // Each worker writes only its own drawn[i]. The shared list is grown and filled afterwards
        // on the calling thread, because List does not support concurrent writes.
        Parallel.For(0, ids.Length, i => drawn[i] = DrawIcon(content, ids[i]));
        for (int i = 0; i < ids.Length; i++)
        {
            while (m_SP_Blocks.Count <= ids[i]) m_SP_Blocks.Add(new BlockSprite());
            m_SP_Blocks[ids[i]] = drawn[i];
        }
    }

    static BlockSprite DrawIcon(WorldContent content, int id)
    {
        var block = content.Data.Blocks[id];
        var entry = new BlockSprite
        {
            // Shaped blocks show part of the full cube of their material.
            spType = block.Model switch
            {
                "slab" => BlockSprite.Type.Half,
                "stair" => BlockSprite.Type.L_Type,
                "slope" => BlockSprite.Type.Triangular,
                _ => BlockSprite.Type.Normal,
            },
        };
        // The sprite is stored under the shaped block's own id even when the cube's mesh is drawn;
        // without a matching cube the block's own mesh is used.
        int source = entry.spType == BlockSprite.Type.Normal ? id : BaseCube(content, block.Name) ?? id;
        var mesh = content.BlockObjects[source]?.GetComponent<Voxel>()?.VMesh;
        if (mesh != null) entry.sprite = BlockIcons.Render(mesh, content.AtlasTexture, "icon " + block.Name);
        return entry;
    }

    static int? BaseCube(WorldContent content, string shapedName)
    {
        // The last word is taken as the shape: "Dark Oak Slab" gives "Dark Oak", which matches a
        // cube named "Dark Oak", "Dark Oak Block" or "Dark Oaks", whichever comes first in the
        // block list. A name with no space has no material part and gives null.
        int cut = shapedName.LastIndexOf(' ');
        if (cut <= 0) return null;
        string material = shapedName[..cut];
        foreach (var b in content.Data.Blocks)
            if (b.Model == "cube" && (b.Name == material || b.Name == material + " Block" || b.Name == material + "s"))
                return b.Id;
        return null;
    }

    void SizeGrid(Transform grid)
    {
        var layout = grid.SceneObject.GetComponent<GridLayoutGroup>();
        var rect = grid.SceneObject.GetComponent<RectTransform>();
        if (layout == null || rect == null) return;
        var p = layout.Padding;
        // With padding 12, cells of 88 and spacing 10, a width of 1000 gives (1000 - 24 + 10) / 98
        // = 10 columns. 23 buttons need 3 rows, a minimum of 5 wins, and the height is 5 * 98 - 10
        // + 24 = 504.
        float height = GridHeight(rect.Size.X, new System.Numerics.Vector4(p.Left, p.Right, p.Top, p.Bottom),
            layout.CellSize, layout.Spacing, grid.ChildCount, m_MinRowCount);
        rect.SetSizeWithCurrentAnchors(1, height);
        // The grid hangs from the top edge by its centre, so moving it down half its height (252
        // for 504) puts its first row at the top of the view.
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -height / 2);
    }
}
