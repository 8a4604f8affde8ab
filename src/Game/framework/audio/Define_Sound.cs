/// <summary>Audio ids (resources table rows) of the game's short effects.</summary>
public static class Define_Sound
{
    public const int ButtonClick = 2001;
    public const int Coin = 2002;
    public const int Merge = 2003;
    public const int Harvest = 2004;
    public const int Collect = 2005;
    public const int BuildComplete = 2006;
    public const int AreaOpen = 2007;
    public const int Serve = 2008;
    public const int GuestAngry = 2009;
    public const int StageWin = 2010;
    public const int StageFail = 2011;

    /// <summary>Plays an effect on the object player; silent while sound is switched off.</summary>
    public static void Play(int audioId) => GameManager.AudioModule?.PlayAudio(audioId, Define_Audio.EAudioType.Object);
}
