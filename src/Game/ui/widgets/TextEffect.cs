using Engine;
using Engine.UI;

/// <summary>
/// A number on a text that counts up from its current value to a target over the play time, holds
/// the target for the end delay, then closes (hides its object).
/// </summary>
public class TextEffect : Behaviour
{
    public float m_PlayTime = 1.2f;
    public float m_EndDelay = 0.5f;
    private Text? m_Text;
    private long m_CurNum, m_TargetNum;
    private float m_Elapsed;
    private bool m_Playing;

    public long ShownNumber { get; private set; }

    public void InitTextEffect(long curNum, long targetNum)
    {
        m_CurNum = curNum;
        m_TargetNum = targetNum;
        m_Playing = false;
        Show(curNum);
    }

    public void PlayeTextEffect()
    {
        m_Elapsed = 0;
        m_Playing = true;
        GameObject.SetActive(true);
    }

    /// <summary>Ends the effect: the object is hidden.</summary>
    public void CloseDelay()
    {
        m_Playing = false;
        GameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!m_Playing) return;
        m_Elapsed += Time.DeltaTime;
        var share = m_PlayTime <= 0 ? 1 : Math.Min(1, m_Elapsed / m_PlayTime);
        Show(m_CurNum + (long)Math.Round((m_TargetNum - m_CurNum) * (double)share));
        if (m_Elapsed >= m_PlayTime + m_EndDelay) CloseDelay();
    }

    private void Show(long number)
    {
        ShownNumber = number;
        m_Text ??= GameObject.GetComponent<Text>();
        if (m_Text != null) m_Text.Value = number.ToString();
    }
}
