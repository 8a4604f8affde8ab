#if DEBUG
using System.Globalization;
using GameServer.User;
using GameTable;
using GameTools.Capsule;

namespace GameServer.Tools
{
    // The handlers take the command's words, the command first, and do nothing when a needed
    // argument is missing or not a whole number.
    public sealed partial class ServerGMTool
    {
        private const int PedestalClassification = 7;
        private const int ShopClassification = 8;

        private readonly Dictionary<string, Action<string[]>> m_GMOrderDic;

        public ServerGMTool()
        {
            m_GMOrderDic = new Dictionary<string, Action<string[]>>
            {
                ["//addmoney"] = _AnalysisMoney,
                ["//addexp"] = _AnalysisExp,
                ["//addlevel"] = _AnalysisLevel,
                ["//additem"] = _AnalysisAddItem,
                ["//playmission"] = _AnalysisPlayMission,
                ["//setdevicelevel"] = _AnalysisDeviceLevel,
                ["//addflybox"] = _AnalysisAddFlyBox,
                ["//resetonlineaward"] = _AnalysisResetOnlineAward,
                ["//addonlinetime"] = _AnalysisAddOnlineTime,
                ["//setonlinedate"] = _AnalysisSetOnlineDate,
            };
        }

        private void _AnalysisMoney(string[] words)
        {
            if (words.Length < 3 || _StringToInt(words[1]) is not { } id || _StringToInt(words[2]) is not { } count) return;
            _ShowAwardEffectPanel(new Dictionary<int, int> { [id] = count }, false);
            ServerItemTool.Instance.AcquireItem(id, count);
        }

        private void _AnalysisExp(string[] words)
        {
            if (words.Length < 2 || _StringToInt(words[1]) is not { } amount) return;
            _ShowAwardEffectPanel(new Dictionary<int, int> { [CapsuleTool.ExperienceId] = amount }, false);
            ServerUser.Instance.AddExp(amount);
        }

        private void _AnalysisLevel(string[] words)
        {
            if (words.Length < 2 || _StringToInt(words[1]) is not { } levels) return;
            var before = Data.User.Level;
            ServerUser.Instance.AddLevel(levels);
            _ShowLevelUpForm(before, Data.User.Level);
        }

        private void _AnalysisAddItem(string[] words) => _AnalysisMoney(words);

        private void _AnalysisPlayMission(string[] words)
        {
            if (words.Length < 2 || _StringToInt(words[1]) is not { } stageId) return;
            if (TableManager.GetStageMainByID(stageId) != null) _PlayMission(stageId);
        }

        private void _AnalysisDeviceLevel(string[] words)
        {
            if (words.Length < 3 || _StringToInt(words[1]) is not { } deviceId || _StringToInt(words[2]) is not { } level) return;
            _SetDeviceLevel(deviceId, level);
        }

        private void _AnalysisAddFlyBox(string[] words)
        {
            if (words.Length < 2) return;
            var ids = new List<int>();
            for (var i = 1; i < words.Length; i++)
            {
                if (_StringToInt(words[i]) is not { } id) continue;
                var row = TableManager.GetMapItemConfigByID(id);
                if (row == null || row.MapItemClassification is PedestalClassification or ShopClassification) continue;
                ids.Add(id);
            }
            if (ids.Count > 0) _AddFlyBox(ids);
        }

        private void _AnalysisResetOnlineAward(string[] words) => _ResetOnlineAward();

        private void _AnalysisAddOnlineTime(string[] words)
        {
            if (words.Length < 2 || _StringToInt(words[1]) is not { } seconds || seconds <= 0) return;
            _AddOnlineTime(seconds);
        }

        private void _AnalysisSetOnlineDate(string[] words)
        {
            if (words.Length < 2 || _StringToInt(words[1]) is not { } date || date is < 10000000 or > 99999999) return;
            _SetOnlineDate(date);
        }

        private static int? _StringToInt(string text)
            => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

        // Seams filled by the modules they reach, in debug builds: the award fly effect (shown
        // before the grant, not after it) and the level-up form of the UI; the stage start without
        // cost, the device level, the fly box and the online gift of their servers.
        partial void _ShowAwardEffectPanel(Dictionary<int, int> award, bool isAfterServer);
        partial void _ShowLevelUpForm(int levelBefore, int levelAfter);
        partial void _PlayMission(int stageId);
        partial void _SetDeviceLevel(int deviceId, int level);
        partial void _AddFlyBox(List<int> mapItemIds);
        partial void _ResetOnlineAward();
        partial void _AddOnlineTime(int seconds);
        partial void _SetOnlineDate(int date);
    }
}
#endif
