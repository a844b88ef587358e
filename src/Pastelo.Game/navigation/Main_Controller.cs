/*
 * Switches panels through their active flags alone and keeps no record of the current one, so
 * Select_Item and M_Panel each set every assigned panel afresh and can be called in any order.
 */
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>A two-level panel switcher: the main panel, or one of the sub-panels with its Home button.</summary>
public sealed class Main_Controller : Component
{
    public SceneObject? Main_Panel;
    public SceneObject?[] Sub_Panel = [];
    public SceneObject? sub_Home_Btn;

    /// <summary>
    /// An index outside Sub_Panel matches nothing: all panels end up hidden and the Home button
    /// remains.
    /// </summary>
    public void Select_Item(int Panel_index)
    {
        if (Main_Panel != null) Main_Panel.SetActive(false);
        for (int i = 0; i < Sub_Panel.Length; i++)
        {
            var p = Sub_Panel[i];
            if (p != null) p.SetActive(i == Panel_index);
        }
        if (sub_Home_Btn != null) sub_Home_Btn.SetActive(true);
    }

    public void M_Panel()
    {
        foreach (var p in Sub_Panel)
            if (p != null) p.SetActive(false);
        if (sub_Home_Btn != null) sub_Home_Btn.SetActive(false);
        if (Main_Panel != null) Main_Panel.SetActive(true);
    }
}
