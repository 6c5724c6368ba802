/*
 * Sets up the command line for building and checking the game content and for the save commands.
 * BuildCommand ties each command to an action, and the content actions all find their folder
 * through ResolveContent before doing any work. The actions then hand over to BuildBundles or
 * Validate, which can also be called directly with plain paths and writers. What an action returns
 * becomes the exit code of the process, with 2 for input that cannot be used.
 */
using System.CommandLine;
using Murkhollow.Tool.Save;
using Murkhollow.Tool.Validation;

namespace Murkhollow.Tool;

public static class Program
{
    public static int Main(string[] args) => BuildCommand(Console.Out, Console.Error).Parse(args).Invoke();

    /// <summary>
    /// Takes its writers as parameters so that a caller can capture the messages; only Main ties
    /// them to the console.
    /// </summary>
    public static RootCommand BuildCommand(TextWriter output, TextWriter errors)
    {
        // One option object is shared by build, validate and sheet, so the name and meaning are
        // the same for the three.
        var contentOption = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (default: the nearest content/ above the current folder)",
        };
        var outOption = new Option<DirectoryInfo>("--out")
        {
            Description = "Where the bundle folder assetbundles/ is written (default: build/content beside the content folder)",
        };
        var versionOption = new Option<string>("--version")
        {
            Description = "The application version the index file is named for",
            DefaultValueFactory = _ => AppVersion.ToText(AppVersion.Version),
        };

        var build = new Command("build", "Pack the content folder into asset bundles, the manifest bundle and the index")
        {
            contentOption, outOption, versionOption,
        };
        build.SetAction(parse =>
        {
            string content = ResolveContent(parse.GetValue(contentOption));
            if (content == null)
            {
                errors.WriteLine("no content folder found; pass --content");
                return 2;
            }

            // Without --out the result goes beside the content folder: /game/content gives
            // /game/build/content. A folder with no parent falls back to the current one.
            string outFolder = parse.GetValue(outOption)?.FullName ??
                               Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content)) ?? ".", "build", "content");
            return BuildBundles(content, outFolder, parse.GetValue(versionOption), output, errors);
        });

        var validate = new Command("validate", "Check the content: JSON, texts in all five languages, every referenced row, text, icon, model and sound")
        {
            contentOption,
        };
        validate.SetAction(parse =>
        {
            string content = ResolveContent(parse.GetValue(contentOption));
            if (content == null)
            {
                errors.WriteLine("no content folder found; pass --content");
                return 2;
            }

            return Validate(content, output);
        });

        var contentCommand = new Command("content", "Build and check the game content")
        {
            build, validate, Art.SheetCommand.Create(contentOption, ResolveContent, output, errors),
        };
        return new RootCommand("Murkhollow content and save tools") { contentCommand, SaveCommands.Build(output, errors) };
    }

    /// <summary>
    /// Returns null when there is no usable folder, and callers turn that into code 2. A folder
    /// that was named but does not exist is not replaced by a search, so a mistyped path cannot
    /// quietly build other content.
    /// </summary>
    private static string ResolveContent(DirectoryInfo given)
    {
        if (given != null)
        {
            return given.Exists ? given.FullName : null;
        }

        string found = Murkhollow.Engine.DataFolders.FindContentFolder(Environment.CurrentDirectory);
        // Directory.Exists gives false for null too, so a search without a result needs no check
        // of its own.
        return Directory.Exists(found) ? found : null;
    }

    public static int BuildBundles(string content, string outFolder, string version, TextWriter output, TextWriter errors)
    {
        // A negative number marks a version that could not be read. Checking first means a bad
        // version stops the build before anything is packed or written.
        if (AssetBundles.VersionNumber(version) < 0)
        {
            errors.WriteLine("version must have three parts, like 1.1.104: " + version);
            return 2;
        }

        // Registration comes before the content is read, here and in Validate, so both work with
        // the same art pipeline in place.
        Murkhollow.ContentPipeline.ArtPipeline.Register();
        var set = BundleBuilder.Pack(content, version);
        // Warnings go to the error writer but do not stop the build or change its exit code.
        foreach (var w in set.warnings)
        {
            errors.WriteLine("warning: " + w);
        }

        string dir = BundleBuilder.Write(set, outFolder);
        foreach (var (name, bytes) in set.bundles)
        {
            // A bundle with no entry in contents is counted as a single asset.
            int count = set.contents.TryGetValue(name, out var c) ? c.Count : 1;
            output.WriteLine($"{name,-16} {count,5} assets {bytes.Length,10} bytes");
        }

        output.WriteLine($"{set.bundles.Count} bundles and {set.indexName} written to {dir}");
        return 0;
    }

    public static int Validate(string content, TextWriter output)
    {
        Murkhollow.ContentPipeline.ArtPipeline.Register();
        // The set is disposed only when the method returns, so it stays usable while the rules run
        // and the report is printed. The value from Print becomes the exit code.
        using var set = ContentSet.Load(content);
        var report = ContentValidator.Run(set, ContentRules.All());
        return ContentValidator.Print(report, output);
    }
}
