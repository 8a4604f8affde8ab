/*
 * Picks a command from the first argument and the argument count, and returns the process exit
 * code: 0 for success, 1 for content or data errors, 2 for a usage message. Build and
 * EconomyListing load a content set and give it a content root before checking or walking it,
 * while Dump works from one schema and one binary file. A BuildException that escapes a command is
 * printed by Run.
 */
using TableBuilder;
using TableGen;

// TableBuilder build <schema folder> <csv folder> <output folder>
// TableBuilder dump  <schema folder> <table file (.bytes)> [table name]
// TableBuilder economy <schema folder> <csv folder>   (lists what a player can reach from the start map)
return Cli.Run(args);

internal static class Cli
{
    public static int Run(string[] args)
    {
        try
        {
            // The count is part of the match, so "build" with only two folders falls through to
            // the usage text and exit code 2.
            if (args.Length == 4 && args[0] == "build") return Build(args[1], args[2], args[3]);
            if (args.Length == 3 && args[0] == "economy") return EconomyListing(args[1], args[2]);
            if (args.Length is 3 or 4 && args[0] == "dump") return Dump(args[1], args[2], args.Length == 4 ? args[3] : null);
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine(e.ToMsBuild());
            return 1;
        }
        Console.Error.WriteLine("usage: TableBuilder build <schemas> <csv folder> <out folder>");
        Console.Error.WriteLine("       TableBuilder dump <schemas> <file.bytes> [table name]");
        Console.Error.WriteLine("       TableBuilder economy <schemas> <csv folder>");
        return 2;
    }

    private static int Build(string schemaDir, string csvDir, string outDir)
    {
        var set = ContentSet.Load(schemaDir, csvDir);
        // The tables live in content/tables; the assets they name in the rest of content/.
        set.ContentRoot = Path.GetDirectoryName(Path.GetFullPath(csvDir).TrimEnd('/', '\\'));
        var errors = Builder.Check(set);
        // Only the exact text ": error TBL100:" is swapped; a message without it is printed
        // unchanged.
        foreach (var w in set.Warnings) Console.Error.WriteLine(w.ToMsBuild().Replace(": error TBL100:", ": warning TBL200:"));
        foreach (var e in errors) Console.Error.WriteLine(e.ToMsBuild());
        // Warnings alone do not stop the build, but one error returns before anything is written
        // to outDir.
        if (errors.Count > 0) return 1;
        Builder.Write(set, outDir);
        Console.WriteLine("tables built: " + Builder.Summary(set));
        return 0;
    }

    private static int EconomyListing(string schemaDir, string csvDir)
    {
        var set = ContentSet.Load(schemaDir, csvDir);
        // Trailing separators go first: the parent of "content/tables/" would come out as
        // "content/tables" instead of "content".
        set.ContentRoot = Path.GetDirectoryName(Path.GetFullPath(csvDir).TrimEnd('/', '\\'));
        var economy = Economy.Walk(set, Economy.PresetNames(File.ReadAllText(Builder.StartScene(set)), Builder.StartScene(set)));
        Console.WriteLine($"reachable from the start map ({economy.Reached.Count}):");
        foreach (var line in economy.Listing()) Console.WriteLine(line);
        foreach (var e in economy.Errors) Console.Error.WriteLine(e.ToMsBuild());
        return economy.Errors.Count > 0 ? 1 : 0;
    }

    private static int Dump(string schemaDir, string file, string? name)
    {
        // Without a name, "out/MapArea.bytes" gives "MapArea" and so the schema
        // "TableMapArea.proto".
        name ??= Path.GetFileNameWithoutExtension(file);
        var schemaPath = Path.Combine(schemaDir, "Table" + name + ".proto");
        var schema = ProtoParser.Parse(Path.GetFileName(schemaPath), File.ReadAllText(schemaPath));
        try
        {
            Console.Out.Write(TableFile.Dump(File.ReadAllBytes(file), schema));
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or Google.Protobuf.InvalidProtocolBufferException)
        {
            Console.Error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
    }
}
