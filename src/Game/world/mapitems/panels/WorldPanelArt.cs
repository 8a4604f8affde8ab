using Engine;
using Engine.UI;

/// <summary>
/// The pictures and the font of a world panel, named by path: the map item template is a built-in
/// resource and cannot name bundle assets. Put on a panel's root, which starts hidden, so the art
/// loads the first time the panel shows and not for every item on the map.
/// </summary>
public class WorldPanelArt : Behaviour
{
    public SpriteRenderer[] m_Sprites = [];
    public string[] m_SpritePaths = [];
    public Image[] m_Images = [];
    public string[] m_ImagePaths = [];
    public Text[] m_Texts = [];
    public string m_FontPath = "";

    public override void Awake()
    {
        // The targets ride with the loads: a copy's pictures are asked for without a closure each.
        for (var i = 0; i < m_Sprites.Length && i < m_SpritePaths.Length; i++)
            MainWorldServices.LoadSprite(m_SpritePaths[i], static (s, target) => { if (target && s != null) target!.Sprite = s; }, m_Sprites[i]);
        for (var i = 0; i < m_Images.Length && i < m_ImagePaths.Length; i++)
            MainWorldServices.LoadSprite(m_ImagePaths[i], static (s, target) => { if (target && s != null) target!.Sprite = s; }, m_Images[i]);
        if (m_Texts.Length == 0 || string.IsNullOrEmpty(m_FontPath)) return;
        MainWorldServices.LoadFont(m_FontPath, static (font, texts) =>
        {
            if (font == null) return;
            foreach (var t in texts)
                if (t) t.Font = font;
        }, m_Texts);
    }
}
