#if DEBUG
using System.Numerics;

namespace GameServer.Tools
{
    // The GM commands' forms: shown from the composition root, which may name the UI.
    public sealed partial class ServerGMTool
    {
        partial void _ShowAwardEffectPanel(Dictionary<int, int> award, bool isAfterServer)
        {
            var data = new AwardEffectPanelData { isAfterServer = isAfterServer };
            var middle = new Vector3(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f, 0);
            foreach (var (id, count) in award)
                data.AddAwardEffectData(new AwardEffectData { cfgId = id, awardCount = count, awardScenePostion = middle });
            UIManager.ShowUI(UIDefine.AwardEffect, data);
        }

        partial void _ShowLevelUpForm(int levelBefore, int levelAfter)
            => UIManager.ShowUI(UIDefine.LevelUp, new float[] { levelBefore, levelAfter });
    }
}
#endif
