using Engine;
using Engine.UI;
using GameTable;

/// <summary>A text that fills itself from the string dictionary and takes the configured language's font.</summary>
public class UIPublic_Text : Behaviour
{
    public int m_TextID;
    public Text? m_Text;

    public override void Awake() => Localize(GameObject, ref m_Text, m_TextID);

    /// <summary>Finds the text when not set, writes the dictionary text and loads the font of the configured language.</summary>
    internal static void Localize(GameObject go, ref Text? text, int textId)
    {
        text ??= go.GetComponentInChildren<Text>();
        if (text == null) return;
        text.Value = Tool_StrDic.GetStr(textId);
        var row = TableManager.GetResouresByID(Tool_StrDic.GetFontResID());
        if (row == null) return;
        var target = text;
        UIAssets.Load<Font>(row.StageSource, font =>
        {
            if (font != null && target) target.Font = font;
        });
    }
}
