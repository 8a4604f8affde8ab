namespace GameTable
{
    /// <summary>A row that reads one table record straight from its bytes (implemented by the generated row classes).</summary>
    public interface ISpanRow
    {
        /// <summary>
        /// Merges the fields of one record into the row; false, with the row left part-filled, for
        /// anything but a plain well-formed record (the runtime's parser then reads it, or reports it).
        /// </summary>
        bool TryMergeRecord(ReadOnlySpan<byte> record);
    }
}
