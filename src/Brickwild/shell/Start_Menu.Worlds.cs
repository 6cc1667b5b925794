using System.Collections;
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.World;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    public InputField? m_InpWorldName;
    /// <summary>Says why the name in the field cannot be used; empty when it can.</summary>
    public Text? m_WorldNameMessage;
    public Dropdown? m_DropdownTerraintype, m_DropdownWorldSize;
    public Button? m_BtnCreateWorld, m_Btn_LoadWorld, m_Btn_DeleteWorld;

    /// <summary>The grid the world rows go under (the scroll view's content).</summary>
    public GridLayoutGroup? m_ScrollListWorlds;
    /// <summary>A world row: a button with an image and a child text label.</summary>
    public Template? m_PF_WorldName;
    public Color m_SelectedWorldBtnColor = new(1f, 0.84f, 0.45f);

    public string[] m_WorldNames = [];
    public SceneObject? m_SelectedBtnWorld;

    // Rows being destroyed stay children until the end of the frame, so the live rows are kept here.
    readonly List<SceneObject> _rows = new();

    /// <summary>The rows now in the list, in list order.</summary>
    public IReadOnlyList<SceneObject> WorldRows() => _rows;

    string WorldNameText => m_InpWorldName?.Value ?? "";

    public void OnClickPlay()
    {
        if (m_WorldNames.Length > 0) EnableLoad(true);
        else EnableCreate(true);
    }

    public void InitializeWorlds()
    {
        m_WorldNames = WorldFolders.List();
        if (m_ScrollListWorlds == null) return;
        var list = m_ScrollListWorlds.Transform;
        for (int i = 0; i < list.ChildCount; i++) SceneObject.Destroy(list.GetChild(i).SceneObject);
        _rows.Clear();
        m_SelectedBtnWorld = null;
        if (m_PF_WorldName != null)
        {
            for (int i = 0; i < m_WorldNames.Length; i++)
            {
                var row = SceneObject.Instantiate(m_PF_WorldName, list);
                row.Name = m_PF_WorldName.Name + "_" + i.ToString(CultureInfo.InvariantCulture);
                if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = m_WorldNames[i];
                // Damage is said where the player picks the world, not only in the log.
                if (row.Find("Status")?.GetComponent<Text>() is { } status && WorldFolders.ResolveInside(m_WorldNames[i]) is string folder)
                    status.Value = WorldCheck.MenuStatus(folder) ?? "";
                row.GetComponent<Button>()?.OnClick.AddListener(() => SelectWorld(row));
                _rows.Add(row);
            }
        }
        StartRoutine(IE_UpdateWorldScrollList(true));
    }

    IEnumerator IE_UpdateWorldScrollList(bool updatePos)
    {
        yield return Wait.FixedStep;
        if (m_ScrollListWorlds == null) yield break;
        float height = m_ScrollListWorlds.CellSize.Y * _rows.Count;
        var rt = m_ScrollListWorlds.SceneObject.Rect();
        rt.SetSizeWithCurrentAnchors(1, height);
        float visible = (rt.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Size.Y ?? 0) - 10;
        // Show the first rows.
        if (updatePos && height > visible && m_ScrollListWorlds.GetComponentInParent<ScrollRect>() is { } scroll)
            scroll.VerticalNormalizedPosition = 1;
    }

    public void EnableLoad(bool enable)
    {
        // A question about one world never outlives the page it was asked on.
        CloseDeleteQuestion();
        m_LoadPanel?.SetActive(enable);
        m_MenuPanel?.SetActive(!enable);
        if (!enable)
        {
            InitializeWorlds();
            return;
        }
        SetInteractable(m_Btn_LoadWorld, false);
        SetInteractable(m_Btn_DeleteWorld, false);
        ClearSelection();
        if (_rows.Count > 0) SelectWorld(_rows[0]);
    }

    static void SetInteractable(Selectable? s, bool on)
    {
        if (s != null) s.Interactable = on;
    }

    void ClearSelection()
    {
        if (SceneObject.Exists(m_SelectedBtnWorld) && m_SelectedBtnWorld!.GetComponent<Image>() is { } image)
            image.Color = m_PF_WorldName?.Root.GetComponent<Image>()?.Color ?? Color.White;
        m_SelectedBtnWorld = null;
    }

    public void SelectWorld(SceneObject btnWorld)
    {
        if (btnWorld == m_SelectedBtnWorld) return;
        ClearSelection();
        m_SelectedBtnWorld = btnWorld;
        if (btnWorld.GetComponent<Image>() is { } image) image.Color = m_SelectedWorldBtnColor;
        PlayClick();
        SetInteractable(m_Btn_LoadWorld, true);
        SetInteractable(m_Btn_DeleteWorld, true);
    }

    /// <summary>The world a row names: the number after the last "_" of its name indexes the names.</summary>
    string? SelectedWorldName() => SceneObject.Exists(m_SelectedBtnWorld) ? RowWorldName(m_SelectedBtnWorld!) : null;

    string? RowWorldName(SceneObject row)
    {
        string name = row.Name;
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
        if (SelectedWorldName() is string world) DeleteWorld(world);
    }

    void DeleteWorld(string world)
    {
        // A folder that could not be deleted keeps its row, so the list never hides a world that is still there.
        if (!WorldFolders.Delete(world)) return;
        SceneObject? row = _rows.FirstOrDefault(r => RowWorldName(r) == world);
        if (row != null)
        {
            _rows.Remove(row);
            SceneObject.Destroy(row);
        }
        if (row == m_SelectedBtnWorld || !SceneObject.Exists(m_SelectedBtnWorld))
        {
            m_SelectedBtnWorld = null;
            SetInteractable(m_Btn_LoadWorld, false);
            SetInteractable(m_Btn_DeleteWorld, false);
        }
        StartRoutine(IE_UpdateWorldScrollList(false));
    }

    /// <summary>The panel that asks before a world is deleted, with its "Question" label.</summary>
    public SceneObject? m_DeleteConfirm;
    public Text? m_DeleteQuestion;
    string? _worldToDelete;

    /// <summary>The world the open delete question names, or none.</summary>
    public string? WorldToDelete => _worldToDelete;

    /// <summary>The delete button: asks about the selected world, by name.</summary>
    public void AskDeleteSelectedWorld()
    {
        if (SelectedWorldName() is not string world) return;
        _worldToDelete = world;
        if (m_DeleteQuestion != null) m_DeleteQuestion.Value = $"Delete \"{world}\" for ever?";
        m_DeleteConfirm?.SetActive(true);
    }

    /// <summary>The question's delete button: removes the world the question names, whatever is selected now.</summary>
    public void ConfirmDeleteWorld()
    {
        string? world = _worldToDelete;
        CloseDeleteQuestion();
        if (world != null) DeleteWorld(world);
    }

    public void CloseDeleteQuestion()
    {
        _worldToDelete = null;
        m_DeleteConfirm?.SetActive(false);
    }

    public void EnableCreate(bool enable)
    {
        m_CreatePanel?.SetActive(enable);
        m_MenuPanel?.SetActive(!enable);
        m_InpWorldName?.SetValueWithoutNotify("");
        if (m_WorldNameMessage != null) m_WorldNameMessage.Value = "";
        SetInteractable(m_BtnCreateWorld, false);
    }

    /// <summary>The name field changed: the create button is on only for a name that can become a folder.</summary>
    public void OnChangeWorldName()
    {
        string name = WorldNameText;
        if (m_WorldNameMessage != null) m_WorldNameMessage.Value = WorldNames.Problem(name) ?? "";
        SetInteractable(m_BtnCreateWorld, WorldNames.CanCreate(name));
    }

    bool IsTaken(string name) =>
        Array.IndexOf(m_WorldNames, name) >= 0 || (WorldFolders.ResolveInside(name) is string path && Directory.Exists(path));

    /// <summary>Makes the field's name unique among the saved worlds, so a new world never takes another's folder.</summary>
    public void CorrectWorldName()
    {
        string name = WorldNameText;
        if (m_InpWorldName == null || !WorldNames.CanCreate(name)) return;
        m_InpWorldName.SetValueWithoutNotify(WorldNames.MakeUnique(name, IsTaken));
        OnChangeWorldName();
    }

    public void CreateNewWorld()
    {
        string name = WorldNameText;
        if (WorldNames.IsBlank(name)) return;
        if (WorldNames.Problem(name) is string problem)
        {
            Log.Warning($"Not creating the world '{name}': {problem}");
            OnChangeWorldName();
            return;
        }
        // A new world never opens another world's folder, whichever control called this.
        if (IsTaken(name))
        {
            CorrectWorldName();
            name = WorldNameText;
        }
        Engine.TerrainType = m_DropdownTerraintype?.Value ?? 0;
        Global.WorldSizeIndex = m_DropdownWorldSize?.Value ?? 0;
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
