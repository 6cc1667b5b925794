using System.Collections;
using System.Globalization;
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    public MenuTextField m_InpWorldName = new();
    public MenuDropdown m_DropdownTerraintype = new() { Options = ["Hills", "Flat"] };
    public MenuDropdown m_DropdownWorldSize = new() { Options = ["Small", "Medium", "Large"], Value = 1 };
    public MenuButton m_BtnCreateWorld = new() { Interactable = false };
    public MenuButton m_Btn_LoadWorld = new() { Interactable = false };
    public MenuButton m_Btn_DeleteWorld = new() { Interactable = false };

    /// <summary>The list the world rows go under.</summary>
    public SceneObject? m_ScrollListWorlds;
    /// <summary>A world row; it carries a <see cref="WorldRow"/>.</summary>
    public Template? m_PF_WorldName;

    public string[] m_WorldNames = [];
    public SceneObject? m_SelectedBtnWorld;

    // List sizing: the layout gives the cell and visible heights and applies the height and scroll position.
    public float m_CellHeight = 60;
    public float m_VisibleHeight = 300;
    public float m_ListHeight;
    public float m_ListPositionY;

    public void OnClickPlay()
    {
        if (m_WorldNames.Length > 0) EnableLoad(true);
        else EnableCreate(true);
    }

    public void InitializeWorlds()
    {
        m_WorldNames = WorldFolders.List();
        if (m_ScrollListWorlds == null) return;
        for (int i = 0; i < m_ScrollListWorlds.Transform.ChildCount; i++) SceneObject.Destroy(m_ScrollListWorlds.Transform.GetChild(i).SceneObject);
        _rows.Clear();
        m_SelectedBtnWorld = null;
        if (m_PF_WorldName != null)
        {
            for (int i = 0; i < m_WorldNames.Length; i++)
            {
                var row = SceneObject.Instantiate(m_PF_WorldName, m_ScrollListWorlds.Transform);
                row.Name = m_PF_WorldName.Name + "_" + i.ToString(CultureInfo.InvariantCulture);
                var r = row.GetComponent<WorldRow>() ?? row.AddComponent<WorldRow>();
                r.Label = m_WorldNames[i];
                r.Selected = false;
                r.OnClick = () => SelectWorld(row);
                _rows.Add(row);
            }
        }
        StartRoutine(IE_UpdateWorldScrollList(true));
    }

    // Rows being destroyed stay children until the end of the frame, so the live rows are kept here.
    readonly List<SceneObject> _rows = new();

    /// <summary>The rows now in the list, in list order.</summary>
    public IReadOnlyList<SceneObject> WorldRows() => _rows;

    IEnumerator IE_UpdateWorldScrollList(bool updatePos)
    {
        yield return Wait.FixedStep;
        float height = m_CellHeight * WorldRows().Count;
        m_ListHeight = height;
        float visible = m_VisibleHeight - 10;
        if (updatePos && height > visible) m_ListPositionY = -(height - visible) / 2;
    }

    public void EnableLoad(bool enable)
    {
        m_LoadPanel?.SetActive(enable);
        m_MenuPanel?.SetActive(!enable);
        if (!enable)
        {
            InitializeWorlds();
            return;
        }
        m_Btn_LoadWorld.Interactable = false;
        m_Btn_DeleteWorld.Interactable = false;
        ClearSelection();
        var rows = WorldRows();
        if (rows.Count > 0) SelectWorld(rows[0]);
    }

    void ClearSelection()
    {
        if (SceneObject.Exists(m_SelectedBtnWorld) && m_SelectedBtnWorld!.GetComponent<WorldRow>() is { } row) row.Selected = false;
        m_SelectedBtnWorld = null;
    }

    public void SelectWorld(SceneObject btnWorld)
    {
        if (btnWorld == m_SelectedBtnWorld) return;
        ClearSelection();
        m_SelectedBtnWorld = btnWorld;
        if (btnWorld.GetComponent<WorldRow>() is { } row) row.Selected = true;
        // The click sound joins here once sounds exist.
        m_Btn_LoadWorld.Interactable = true;
        m_Btn_DeleteWorld.Interactable = true;
    }

    /// <summary>The world a row names: the number after the last "_" of its name indexes the names.</summary>
    string? SelectedWorldName()
    {
        if (!SceneObject.Exists(m_SelectedBtnWorld)) return null;
        string name = m_SelectedBtnWorld!.Name;
        int cut = name.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= m_WorldNames.Length)
        {
            Log.Warning($"The world row '{name}' names no world");
            return null;
        }
        return m_WorldNames[index];
    }

    public void LoadSelectedWorld()
    {
        if (SelectedWorldName() is not string world) return;
        Global.WorldName = world;
        Global.loadType = Global.LoadType.Existed;
        LoadGameScene();
    }

    public void DeleteSelectedWorld()
    {
        if (SelectedWorldName() is not string world) return;
        // A folder that could not be deleted keeps its row, so the list never hides a world that is still there.
        if (!WorldFolders.Delete(world)) return;
        _rows.Remove(m_SelectedBtnWorld!);
        SceneObject.Destroy(m_SelectedBtnWorld);
        m_SelectedBtnWorld = null;
        StartRoutine(IE_UpdateWorldScrollList(false));
        m_Btn_LoadWorld.Interactable = false;
        m_Btn_DeleteWorld.Interactable = false;
    }

    public void EnableCreate(bool enable)
    {
        m_CreatePanel?.SetActive(enable);
        m_MenuPanel?.SetActive(!enable);
        m_InpWorldName.Text = "";
        m_InpWorldName.Message = "";
        m_BtnCreateWorld.Interactable = false;
    }

    /// <summary>The name field changed: the create button is on only for a name that can become a folder.</summary>
    public void OnChangeWorldName()
    {
        string name = m_InpWorldName.Text;
        m_InpWorldName.Message = WorldNames.Problem(name) ?? "";
        m_BtnCreateWorld.Interactable = WorldNames.CanCreate(name);
    }

    bool IsTaken(string name) =>
        Array.IndexOf(m_WorldNames, name) >= 0 || (WorldFolders.ResolveInside(name) is string path && Directory.Exists(path));

    /// <summary>Makes the field's name unique among the saved worlds, so a new world never takes another's folder.</summary>
    public void CorrectWorldName()
    {
        string name = m_InpWorldName.Text;
        if (!WorldNames.CanCreate(name)) return;
        m_InpWorldName.Text = WorldNames.MakeUnique(name, IsTaken);
        OnChangeWorldName();
    }

    public void CreateNewWorld()
    {
        string name = m_InpWorldName.Text;
        if (WorldNames.IsBlank(name)) return;
        if (WorldNames.Problem(name) is string problem)
        {
            Log.Warning($"Not creating the world '{name}': {problem}");
            OnChangeWorldName();
            return;
        }
        Engine.TerrainType = m_DropdownTerraintype.Value;
        Global.WorldSizeIndex = m_DropdownWorldSize.Value;
        Global.WorldName = name;
        Global.loadType = Global.LoadType.New;
        LoadGameScene();
    }

    /// <summary>The create button: the name is made unique first.</summary>
    public void OnClickCreateWorld()
    {
        CorrectWorldName();
        CreateNewWorld();
    }
}
