/*
 * Plays a tap echo with copies of a button that are kept in a container node and reused.
 * ShadowEffect staggers the copies; each is an inactive child of the same name taken from the
 * container, or a new node, and runs a fade and a scale tween. When the scale tween completes, or
 * EndShadowEffect cuts it short, the copy goes inactive and can be taken again.
 */
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

public static partial class Helper
{
    /// <summary>The tap echo: <paramref name="count"/> faint copies of a button grow and fade one after another.</summary>
    public static void ShadowEffect(Node tran, Node effect_contain, float final_scale, float fade_time, int count)
    {
        if (!tran.App.Motion.Bursts) return;
        // With fade_time 0.6 and count 3 the delays are 0, 0.2 and 0.4; a count of zero starts
        // nothing.
        for (int i = 0; i < count; i++)
            CreateShaodwEffect(tran, effect_contain, fade_time / count * i, final_scale, fade_time);
    }

    public static void CreateShaodwEffect(Node tran, Node effect_contain, float delay_time, float final_scale, float animation_time)
    {
        var source = tran.GetComponent<Image>();
        var copy = FindEffect(effect_contain, tran.Name);
        if (copy is null)
        {
            copy = new Node(tran.Name, tran.Parent)
            {
                AnchorMin = tran.AnchorMin,
                AnchorMax = tran.AnchorMax,
                Pivot = tran.Pivot,
                AnchoredPosition = tran.AnchoredPosition,
                SizeDelta = tran.RectSize,
                LocalScale = tran.LocalScale,
            };
            copy.AddComponent<Image>().sprite = source?.sprite;
        }
        copy.SetActive(true);
        if (copy.GetComponentInChildren<Text>() is { } label && label.node != copy) label.node.SetActive(false);
        copy.SetParent(effect_contain, worldPositionStays: true);
        copy.SizeDelta = tran.RectSize;
        copy.LocalScale = tran.LocalScale * 1.2f;
        copy.WorldPivot = tran.WorldPivot;

        var image = copy.GetComponent<Image>();
        if (image is not null)
        {
            // A reused copy has already faded out, so its alpha is set afresh: a source alpha of 1
            // gives 0.3.
            var c = source?.color ?? Color.white;
            image.color = c with { a = c.a * 0.3f };
            image.DOKill();
            image.DOFade(0, animation_time).SetDelay(delay_time);
            image.raycastTarget = false;
        }
        // Measured from the button, not the enlarged copy: at scale 1 and final_scale 1.5 the copy
        // grows from 1.2 to 1.5.
        var target = tran.LocalScale * final_scale;
        copy.DOKill();
        var node = copy;
        node.DOScale(target.X, animation_time).SetEase(Ease.Linear).SetDelay(delay_time)
            .OnComplete(() => node.SetActive(false));
    }

    /// <summary>Ends at once the shadow copies of <paramref name="tran"/> still growing in the container.</summary>
    public static void EndShadowEffect(Node tran, Node effect_contain)
    {
        foreach (var c in effect_contain.Children)
        {
            // Copies still waiting out their delay are active too, so they also end here.
            if (!c.ActiveSelf || c.Name != tran.Name) continue;
            c.DOKill();
            c.GetComponent<Image>()?.DOKill();
            c.SetActive(false);
        }
    }

    /// <summary>The first inactive child of the container with that name.</summary>
    public static Node? FindEffect(Node effect_contain, string name)
    {
        // An active copy is still in use by an earlier echo, so it is passed over.
        foreach (var c in effect_contain.Children)
            if (!c.ActiveSelf && c.Name == name) return c;
        return null;
    }
}
