namespace GameCore.Tools
{
    /// <summary>Finds the clip files of an animation folder in the development, read-only and player data folders.</summary>
    public static class AnimatorOverrideCtrInflaterTool
    {
        /// <summary>File name to asset path of the folder's clips; a file in a later root (player data last) wins.</summary>
        public static Dictionary<string, string> GetAnimationFiles(string folder)
        {
            folder = Tool_Path.ToUnixPath(folder);
            var map = new Dictionary<string, string>();
            foreach (var root in new[] { BundlePath.BundleOutpath, StreamPath.BundleOutpath, PersistentPath.BundleOutpath })
                DoSearchAnimation(Tool_Path.CombinePath(root, folder), folder, map);
            return map;
        }

        /// <summary>Adds the directory's clip files (not those of its subdirectories): file name to its path from <paramref name="aniFolder"/> on, without extension.</summary>
        public static void DoSearchAnimation(string fullFolderDir, string aniFolder, Dictionary<string, string> animationMap)
        {
            if (!Directory.Exists(fullFolderDir))
                return;
            string pattern = UsesBundles ? "*" + Engine.ContentLayout.BundleExtension : "*.anim";
            // By name, so that which clip of a type comes first does not depend on the file system.
            var files = Directory.GetFiles(fullFolderDir, pattern);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string path = Tool_Path.ToUnixPath(file);
                int start = aniFolder.Length == 0 ? -1 : path.IndexOf(aniFolder, StringComparison.Ordinal);
                if (start > 0)
                    path = path.Substring(start);
                animationMap[Path.GetFileName(file)] = Tool_Path.RemoveExtension(path);
            }
        }

        /// <summary>The directory's clip files as two parallel arrays (names, asset paths); both none when there is none.</summary>
        public static void DoSearchAnimationForLua(string fullFolderDir, string aniFolder, out string[]? nameArray, out string[]? pathArray)
        {
            var map = new Dictionary<string, string>();
            DoSearchAnimation(fullFolderDir, aniFolder, map);
            if (map.Count == 0)
            {
                nameArray = null;
                pathArray = null;
                return;
            }
            nameArray = new string[map.Count];
            pathArray = new string[map.Count];
            int i = 0;
            foreach (var (name, path) in map)
            {
                nameArray[i] = name;
                pathArray[i] = path;
                i++;
            }
        }

        private static bool UsesBundles => GameManager.SettingModule == null || GameManager.SettingModule.isUseBundle != Define_Common.LAssetLoad_T.Develop;
    }
}
