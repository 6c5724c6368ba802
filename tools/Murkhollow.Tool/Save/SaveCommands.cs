using System.CommandLine;
using System.Text.Json;

namespace Murkhollow.Tool.Save;

/// <summary>
/// The "save" commands: look into a profile document ("account.sav"), check that the game would load it, or write a
/// new one. None of them changes a document it reads; "new" replaces a file only when asked, keeping the old one as ".bak".
/// </summary>
public static class SaveCommands
{
    public const int Ok = 0;

    /// <summary>The file is not a document the game loads (or could not be written).</summary>
    public const int Failed = 1;

    /// <summary>"new" found a file there and was not told to replace it.</summary>
    public const int Exists = 2;

    public static Command Build(TextWriter output, TextWriter errors)
    {
        var dumpFile = FileArgument("The document to print");
        var dump = new Command("dump", "Print a save document as JSON: the version that wrote it, the account class and every field") { dumpFile };
        dump.SetAction(parse => Dump(parse.GetValue(dumpFile).FullName, output, errors));

        var force = new Option<bool>("--force")
        {
            Description = "Replace an existing file (the old one is kept as FILE.bak)",
        };
        var newFile = FileArgument("Where to write the document");
        var fresh = new Command("new", "Write a new profile, as the game makes on its first start") { newFile, force };
        fresh.SetAction(parse => New(parse.GetValue(newFile).FullName, parse.GetValue(force), output, errors));

        var checkFile = FileArgument("The document to check");
        var check = new Command("check", "Check that the game loads a save document: exit code 0 when it does, 1 with the reason when not") { checkFile };
        check.SetAction(parse => Check(parse.GetValue(checkFile).FullName, output, errors));

        return new Command("save", "Inspect, check and create profile documents (account.sav)") { dump, fresh, check };
    }

    private static Argument<FileInfo> FileArgument(string description) => new Argument<FileInfo>("FILE") { Description = description };

    public static int Dump(string path, TextWriter output, TextWriter errors)
    {
        if (!AccountJson.TryDumpFile(path, out string json, out string error))
        {
            errors.WriteLine(path + ": not a save document: " + error);
            return Failed;
        }

        output.WriteLine(json);
        return Ok;
    }

    public static int Check(string path, TextWriter output, TextWriter errors)
    {
        if (!AccountJson.TryDumpFile(path, out string json, out string error))
        {
            errors.WriteLine(path + ": does not load: " + error);
            return Failed;
        }

        using var doc = JsonDocument.Parse(json);
        string name = doc.RootElement.GetProperty("class").GetString();
        int version = doc.RootElement.GetProperty("version").GetInt32();
        string upgrade = name == NewestClass ? string.Empty : ", loaded as " + NewestClass;
        output.WriteLine(path + ": loads (" + name + upgrade + ", written by version " + version + ")");
        return Ok;
    }

    public static int New(string path, bool force, TextWriter output, TextWriter errors)
    {
        if (File.Exists(path) && !force)
        {
            errors.WriteLine(path + ": the file exists; pass --force to replace it");
            return Exists;
        }

        string json = AccountJson.Write(AccountIOHandler.CurrentVersion, new Account4());
        if (!AccountJson.TryWriteFile(json, path, out string error))
        {
            errors.WriteLine(path + ": not written: " + error);
            return Failed;
        }

        output.WriteLine(path + ": new profile written");
        return Ok;
    }

    private static string NewestClass => nameof(Account4);
}
