namespace GameCore
{
    public static class FileExtention
    {
        /// <summary>The file's length in bytes, or 0 for an empty path or a missing file.</summary>
        public static int GetFileLength(string? file)
        {
            if (string.IsNullOrWhiteSpace(file) || !File.Exists(file))
                return 0;
            return (int)Math.Min(new FileInfo(file).Length, int.MaxValue);
        }
    }
}
