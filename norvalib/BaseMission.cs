namespace NorvaLib;

/// <summary>A stage of a ladder; <see cref="is_complete"/> is set once the player has cleared it.</summary>
[Serializable]
public class BaseMission
{
    public bool is_complete;
}
