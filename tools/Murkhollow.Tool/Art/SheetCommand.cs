/*
 * Adds the "sheet" command, which draws the content's icons and textures into one PNG. Create only
 * describes the command; the work happens in its action, which finds the content folder, checks
 * the size, draws the sheet and writes it. The exit code is 0 on success, 2 when the folder or
 * size is unusable and 1 when drawing or writing fails.
 */
using System.CommandLine;
using Murkhollow.ContentPipeline;

namespace Murkhollow.Tool.Art;

/// <summary>"content sheet": one PNG of every drawn icon and texture, for looking the art over.</summary>
public static class SheetCommand
{
    public static Command Create(Option<DirectoryInfo> contentOption, Func<DirectoryInfo, string> resolveContent, TextWriter output, TextWriter errors)
    {
        var file = new Option<FileInfo>("--file")
        {
            Description = "The PNG to write",
            Required = true,
        };
        var size = new Option<int>("--size")
        {
            Description = "Icon size in pixels",
            DefaultValueFactory = _ => 64,
        };
        var sheet = new Command("sheet", "Draw every icon and texture of the content into one contact sheet PNG")
        {
            contentOption, file, size,
        };
        sheet.SetAction(parse =>
        {
            string content = resolveContent(parse.GetValue(contentOption));
            if (content == null)
            {
                errors.WriteLine("no content folder found; pass --content");
                return 2;
            }

            int cell = parse.GetValue(size);
            // Both ends are allowed: 8 and 512 pass, while 7 and 513 stop with code 2 before
            // anything is drawn.
            if (cell is < 8 or > 512)
            {
                errors.WriteLine("--size must be 8 to 512");
                return 2;
            }

            var target = parse.GetValue(file);
            try
            {
                // The whole sheet is built in memory before the target is opened, so a failure
                // while drawing leaves an existing file as it was.
                File.WriteAllBytes(target.FullName, ContactSheet.Build(content, cell, output));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                errors.WriteLine($"the sheet could not be made: {ex.Message}");
                return 1;
            }

            output.WriteLine($"sheet written to {target.FullName}");
            return 0;
        });
        return sheet;
    }
}
