/*
 * Stacks children along one axis and aligns or stretches them across the other. CalcAlongAxis adds
 * up the children's minimum, preferred and flexible sizes and reports them as the group's own;
 * SetChildrenAlongAxis reads those totals back to share out the actual size, so for each axis the
 * calculation has to run first. Both take their numbers from ChildSize and apply force-expand
 * alike, which keeps the totals equal to the sum of the shares. The two sealed classes only choose
 * the stacking direction.
 */
namespace Engine.UI;

/// <summary>
/// Places the layout children in a row (horizontal) or a column (vertical) with <see cref="Spacing"/>.
/// With child control the group sets the children's size along an axis from their preferred sizes
/// (stretched to fill when force-expand is set); otherwise they keep their size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;

    /// <summary>
    /// Without control the current size serves as both minimum and preferred size, so later
    /// interpolation between them leaves it unchanged. With control a negative flexible size, such
    /// as the -1 a grid reports, counts as 0.
    /// </summary>
    private float ChildSize(RectTransform child, int axis, bool control, out float min, out float flexible)
    {
        if (!control)
        {
            float s = axis == 0 ? child.Size.X : child.Size.Y;
            min = s; flexible = 0;
            return s;
        }
        min = LayoutUtility.GetMinSize(child, axis);
        flexible = Math.Max(0, LayoutUtility.GetFlexibleSize(child, axis));
        return LayoutUtility.GetPreferredSize(child, axis);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // True when this axis runs across the stacking direction: the height of a row or the width
        // of a column. Sizes then combine by maximum instead of by sum.
        bool alongOther = isVertical ^ (axis == 1);
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        foreach (var child in RectChildren)
        {
            float pref = ChildSize(child, axis, control, out float min, out float flex);
            if (expand) flex = Math.Max(flex, 1);
            if (alongOther)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPref = Math.Max(pref + padding, totalPref);
                totalFlex = Math.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && RectChildren.Count > 0)
        {
            // The loop adds a spacing after every child, but the last has no gap behind it: three
            // children of 50 with spacing 10 come to 180, less 10 is 170.
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        // Preferred is never reported below minimum, so the division by their difference in
        // SetChildrenAlongAxis has a positive divisor.
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPref), totalFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        bool alongOther = isVertical ^ (axis == 1);
        float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);

        if (alongOther)
        {
            foreach (var child in RectChildren)
            {
                float pref = ChildSize(child, axis, control, out float min, out float flex);
                if (expand) flex = Math.Max(flex, 1);
                // A flexible child may fill the inner size, others stop at their preferred size.
                // With size 200, padding 20 in total, minimum 30 and preferred 80, that gives 180
                // or 80.
                float s = control ? Math.Clamp(inner, min, flex > 0 ? size : pref) : pref;
                float start = GetStartOffset(axis, s);
                SetChildAlongAxis(child, axis, start, control ? s : null);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float totalPref = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        float itemFlexMultiplier = 0, minMaxLerp = 0;
        // Nothing can stretch and room is left over, so the whole block is moved by the alignment.
        // The total includes padding, which is taken off to leave the bare content size.
        if (totalFlex == 0 && totalPref < size)
            pos = GetStartOffset(axis, totalPref - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
        // 0 gives each child its minimum, 1 its preferred size: totals of 100 and 200 in a size of
        // 150 give 0.5, so a child with 20 and 60 gets 40. Below the total minimum it stays 0 and
        // the children overflow.
        if (totalMin != totalPref) minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        // Room beyond the preferred total is split by flexible weight: 100 spare over a total of 2
        // adds 50 per unit.
        if (size > totalPref && totalFlex > 0) itemFlexMultiplier = (size - totalPref) / totalFlex;
        foreach (var child in RectChildren)
        {
            float pref = ChildSize(child, axis, control, out float min, out float flex);
            if (expand) flex = Math.Max(flex, 1);
            float s = Mathf.LerpUnclamped(min, pref, minMaxLerp) + flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, s);
            else
            {
                // The child keeps its size and is aligned inside its share: 40 in a share of 100
                // at alignment 0.5 moves by 30.
                float own = axis == 0 ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (s - own) * alignment);
                s = Math.Max(s, own);
            }
            pos += s + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
