using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Ambience;

/// <summary>The placed creatures of the game scene and their record file. Not built yet: nothing is saved or loaded.</summary>
public class CharacterData : Component
{
    protected override void OnCreated() => Global.characterData = this;

    protected override void OnDestroyed()
    {
        if (Global.characterData == this) Global.characterData = null;
    }

    public virtual void SaveData()
    {
    }

    public virtual void LoadData()
    {
    }
}
