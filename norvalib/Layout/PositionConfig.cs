using System.Numerics;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>
/// A position for each window shape, applied once when made: the anchored position of an
/// interface element, or x and y of the local position of a sprite-world object (its z kept).
/// </summary>
public class PositionConfig : Component
{
    public Vector2 phone_pos;
    public Vector2 pad_pos;

    protected override void Awake() => Apply();

    public void Apply()
    {
        // An interface element's anchored position and a sprite object's local x and y are the
        // same pair on a node here; a sprite object's z is its own and stays.
        node.AnchoredPosition = Helper.Vector2P(phone_pos, pad_pos);
    }

    /// <summary>Keeps the object's position now as the value for the current shape (an authoring aid).</summary>
    public void Save()
    {
        if (Helper.GetPlatForm() == Helper.PlatForm.PHONE) phone_pos = node.AnchoredPosition;
        else pad_pos = node.AnchoredPosition;
    }
}
