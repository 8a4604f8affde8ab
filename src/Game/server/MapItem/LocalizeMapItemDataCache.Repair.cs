using Engine;

namespace GameLocalize.MapItem
{
    // A chain broken by a lost or hand-edited record must not cost the player the items behind the
    // break: every live record under the keys up to the largest issued one is put back in the chain.
    public sealed partial class LocalizeMapItemDataCache
    {
        /// <summary>
        /// Checks the stored chain against the stored records; when the links, the ends or the free
        /// keys disagree with them, relinks the chain (its reachable part first, in chain order,
        /// then the unreached records by key) and writes what changed.
        /// </summary>
        private void _RepairChain()
        {
            var header = _mapItemLinkedListData!;
            var live = new List<uint>();
            for (uint k = 1; k <= header.maxMapItemKey; k++)
                if (_GetMapItemData(k) != null) live.Add(k);
            var liveSet = live.ToHashSet();

            var order = new List<uint>();
            var seen = new HashSet<uint>();
            var broken = new List<string>();
            for (uint cur = header.startMapItemkey, prev = 0; cur != 0; prev = cur, cur = localizeMapItemDataDic[cur].nextKey)
            {
                if (!liveSet.Contains(cur)) { broken.Add($"link to missing record {cur}"); break; }
                if (!seen.Add(cur)) { broken.Add($"loop at record {cur}"); break; }
                if (localizeMapItemDataDic[cur].lastKey != prev) broken.Add($"record {cur} points back to {localizeMapItemDataDic[cur].lastKey}, not {prev}");
                order.Add(cur);
            }
            if (order.Count != live.Count) broken.Add($"{live.Count - order.Count} records not in the chain");
            if (header.endMapItemKey != (order.Count > 0 ? order[^1] : 0)) broken.Add($"end {header.endMapItemKey}");

            var free = header.freeMapItemKeyList.Where(k => k >= 1 && k <= header.maxMapItemKey && !liveSet.Contains(k)).Distinct().ToList();
            var freeSet = free.ToHashSet();
            for (uint k = 1; k <= header.maxMapItemKey; k++)
                if (!liveSet.Contains(k) && freeSet.Add(k)) free.Add(k);
            if (!free.SequenceEqual(header.freeMapItemKeyList)) broken.Add("free keys");

            if (broken.Count == 0) return;

            order.AddRange(live.Where(k => !seen.Contains(k)));
            for (var i = 0; i < order.Count; i++)
            {
                var record = localizeMapItemDataDic[order[i]];
                var last = i > 0 ? order[i - 1] : 0u;
                var next = i + 1 < order.Count ? order[i + 1] : 0u;
                if (record.lastKey == last && record.nextKey == next) continue;
                record.lastKey = last;
                record.nextKey = next;
                _SaveLocalizeMapItemData(record.key, record);
            }
            header.startMapItemkey = order.Count > 0 ? order[0] : 0;
            header.endMapItemKey = order.Count > 0 ? order[^1] : 0;
            header.freeMapItemKeyList = free;
            _SaveLinkedListData();
            Log.Error($"Map item chain was broken ({string.Join("; ", broken)}); relinked {order.Count} records, {free.Count} free keys");
        }

        /// <summary>
        /// A header lost while records remain: issued keys are never removed from the store (a
        /// deleted record keeps empty text), so the issued keys run from 1 up to the largest one
        /// present. A salvaged save may have lost any of them, the first ones too, so the largest is
        /// taken from every item key the store still lists, and from the unbroken run from key 1
        /// for a store that cannot list its keys.
        /// </summary>
        private static MapItemLinkedListData _RebuildLostHeader()
        {
            uint max = 0;
            while (PlayerPrefs.HasKey(_GetMapItemKey(max + 1))) max++;
            foreach (var key in _ListedItemKeys()) max = Math.Max(max, key);
            Log.Error($"Map item chain header is missing or unreadable; rebuilding it over keys 1 to {max}");
            // Start at 0 and list no free keys: the repair finds the live records and frees the rest.
            return new MapItemLinkedListData { maxMapItemKey = max };
        }

        // The numbered item records the store lists (not their ".corrupt" copies).
        private static IEnumerable<uint> _ListedItemKeys()
        {
            foreach (var key in PlayerPrefs.KeysStartingWith(PLAYER_PREFS_MAP_ITEM_KEY_PREFIX))
                if (uint.TryParse(key.AsSpan(PLAYER_PREFS_MAP_ITEM_KEY_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0)
                    yield return n;
        }

        // A world is saved while any item record is: a lost first record or header does not make it a new game.
        private static bool _HasAnyItemRecord() => PlayerPrefs.HasKey(_GetMapItemKey(1)) || _ListedItemKeys().Any();
    }
}
