using Engine;

namespace GameLocalize.MapItem
{
    /// <summary>
    /// The world's map item store: one record per map item under "mapitem_" and its key, chained
    /// front to back in creation order, with the chain's ends and the free keys in a header record.
    /// A change to one item rewrites only its record; a change to the chain also rewrites its
    /// neighbours and the header, all in one store transaction, so a stop never leaves half a link.
    /// Every record read or made here is the one object for its key for the whole run.
    /// </summary>
    public sealed partial class LocalizeMapItemDataCache : Singleton<LocalizeMapItemDataCache>
    {
        public const string PLAYER_PREFS_LINKED_KEY = "MapItemLinkedListData";
        public const string PLAYER_PREFS_MAP_ITEM_KEY_PREFIX = "mapitem_";

        private MapItemLinkedListData? _mapItemLinkedListData;
        private readonly Dictionary<uint, LocalizeMapItemData> localizeMapItemDataDic = new();

        /// <summary>The header: kept, else stored (checked and repaired), else a new empty one written at once.</summary>
        public MapItemLinkedListData mapItemLinkedListData
        {
            get
            {
                if (_mapItemLinkedListData != null) return _mapItemLinkedListData;
                using (var scope = PlayerPrefs.BeginScope())
                {
                    var stored = RecordJson.Load<MapItemLinkedListData>(PLAYER_PREFS_LINKED_KEY);
                    if (stored == null && _HasAnyItemRecord())
                        stored = _RebuildLostHeader();
                    _mapItemLinkedListData = stored ?? new MapItemLinkedListData();
                    if (stored == null) _SaveLinkedListData();
                    else _RepairChain();
                    scope.Complete();
                }
                return _mapItemLinkedListData;
            }
        }

        /// <summary>Whether a saved world exists: the header is stored, or records are that lost their header.</summary>
        public bool IsHaveLocalizeData()
            => PlayerPrefs.HasKey(PLAYER_PREFS_LINKED_KEY) || _HasAnyItemRecord();

        /// <summary>The number of live records.</summary>
        public int GetChainLength()
        {
            var header = mapItemLinkedListData;
            return (int)header.maxMapItemKey - header.freeMapItemKeyList.Count;
        }

        public uint GetStartMapItemKey() => mapItemLinkedListData.startMapItemkey;

        /// <summary>The record of a key, or null when none is stored (key 0 never is).</summary>
        public LocalizeMapItemData? GetMapItemData(uint key) => _GetMapItemData(key);

        /// <summary>
        /// Writes a record that has a key; links a new record (key 0) at the chain's tail under a
        /// fresh key. Returns the record's key.
        /// </summary>
        public uint SaveOrUpdateMapItemData(LocalizeMapItemData record)
        {
            if (record == null)
            {
                Log.Error("SaveOrUpdateMapItemData: no record");
                return 0;
            }
            if (record.key != 0)
            {
                _SaveLocalizeMapItemData(record.key, record);
                return record.key;
            }
            using (var scope = PlayerPrefs.BeginScope())
            {
                var header = mapItemLinkedListData;
                var key = _GetValidMapItemKey();
                record.key = key;
                var tail = _GetMapItemData(header.endMapItemKey);
                if (tail != null)
                {
                    tail.nextKey = key;
                    record.lastKey = tail.key;
                    header.endMapItemKey = key;
                    _SaveLocalizeMapItemData(tail.key, tail);
                }
                else
                {
                    header.startMapItemkey = key;
                    header.endMapItemKey = key;
                }
                localizeMapItemDataDic[key] = record;
                _SaveLinkedListData();
                _SaveLocalizeMapItemData(key, record);
                scope.Complete();
                return key;
            }
        }

        /// <summary>Unlinks a record, frees its key and leaves empty text under it.</summary>
        public void DeleteMapItemData(uint key)
        {
            var record = _GetMapItemData(key);
            if (record == null) return;
            using (var scope = PlayerPrefs.BeginScope())
            {
                var header = mapItemLinkedListData;
                var last = _GetMapItemData(record.lastKey);
                if (last != null)
                {
                    last.nextKey = record.nextKey;
                    _SaveLocalizeMapItemData(last.key, last);
                }
                else
                    header.startMapItemkey = record.nextKey;
                var next = _GetMapItemData(record.nextKey);
                if (next != null)
                {
                    next.lastKey = record.lastKey;
                    _SaveLocalizeMapItemData(next.key, next);
                }
                else
                    header.endMapItemKey = record.lastKey;
                localizeMapItemDataDic.Remove(key);
                header.freeMapItemKeyList.Add(key);
                _SaveLinkedListData();
                PlayerPrefs.SetString(_KeyText(key), "");
                scope.Complete();
            }
        }

        private static string _GetMapItemKey(uint key) => PLAYER_PREFS_MAP_ITEM_KEY_PREFIX + RecordJson.IdKey(key);

        // The store key of each record key met in this run: a record is written on every change of its
        // item, and the chain's neighbours and the deleted record's empty text with it.
        private readonly Dictionary<uint, string> m_KeyTexts = new();

        private string _KeyText(uint key)
        {
            if (!m_KeyTexts.TryGetValue(key, out var text)) m_KeyTexts[key] = text = _GetMapItemKey(key);
            return text;
        }

        /// <summary>The most recently freed key, else the next never issued one; the header is written.</summary>
        private uint _GetValidMapItemKey()
        {
            var header = mapItemLinkedListData;
            uint key;
            var free = header.freeMapItemKeyList;
            if (free.Count > 0)
            {
                key = free[^1];
                free.RemoveAt(free.Count - 1);
            }
            else
                key = ++header.maxMapItemKey;
            _SaveLinkedListData();
            return key;
        }

        // The header is written on every birth and deletion of a record: by hand, with the serializer's very
        // bytes. A header without its list is the serializer's to refuse, as it always was.
        private void _SaveLinkedListData()
        {
            var header = mapItemLinkedListData;
            if (header.freeMapItemKeyList == null) RecordJson.Save(PLAYER_PREFS_LINKED_KEY, header);
            else RecordJson.SaveWritten(PLAYER_PREFS_LINKED_KEY, header, s_WriteHeader);
        }

        private static readonly Action<System.Text.Json.Utf8JsonWriter, MapItemLinkedListData> s_WriteHeader = WriteHeader;

        /// <summary>The header's text: its members in their declared order, as the serializer writes them.</summary>
        internal static void WriteHeader(System.Text.Json.Utf8JsonWriter writer, MapItemLinkedListData header)
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(MapItemLinkedListData.startMapItemkey), header.startMapItemkey);
            writer.WriteNumber(nameof(MapItemLinkedListData.endMapItemKey), header.endMapItemKey);
            writer.WriteNumber(nameof(MapItemLinkedListData.maxMapItemKey), header.maxMapItemKey);
            writer.WriteStartArray(nameof(MapItemLinkedListData.freeMapItemKeyList));
            foreach (var key in header.freeMapItemKeyList) writer.WriteNumberValue(key);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        private void _SaveLocalizeMapItemData(uint key, LocalizeMapItemData record)
            => RecordJson.Save(_KeyText(key), record);

        private LocalizeMapItemData? _GetMapItemData(uint key)
        {
            if (localizeMapItemDataDic.TryGetValue(key, out var cached)) return cached;
            if (key == 0) return null;
            var record = RecordJson.Load<LocalizeMapItemData>(_KeyText(key));
            if (record == null) return null;
            if (record.key != key)
            {
                Log.Error($"Map item record {_GetMapItemKey(key)} names key {record.key}; it is kept under its own key: {_GetLogString(record)}");
                record.key = key;
            }
            if (record.produceCount < 0 || record.buildPointCount < 0)
            {
                Log.Error($"Map item record {_GetMapItemKey(key)} holds a negative count; it reads as 0: {_GetLogString(record)}");
                record.produceCount = Math.Max(0, record.produceCount);
                record.buildPointCount = Math.Max(0, record.buildPointCount);
            }
            localizeMapItemDataDic[key] = record;
            return record;
        }

        private static string _GetLogString(LocalizeMapItemData record) => RecordJson.Serialize(record);
    }
}
