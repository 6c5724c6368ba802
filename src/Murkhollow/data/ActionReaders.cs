namespace Murkhollow;

/// <summary>Shared pieces of the record readers that turn stored steps into read steps.</summary>
internal static class ActionReaders
{
    public const string CanNotRead = "Can not read action {0} with {1} parameter(s)";

    /// <summary>A reader's answer for a name, with the shared message when it has none.</summary>
    public static EventArgs Checked(EventArgs args, string name, string[] parameters)
    {
        if (args == null)
        {
            Log.Error(CanNotRead, name, parameters?.Length ?? 0);
        }

        return args;
    }

    /// <summary>Each stored step read with <paramref name="reader"/>; a null array reads as none.</summary>
    public static EventInfo[] ReadAll(ActionRecord[] records, Func<string, string[], EventArgs> reader)
    {
        if (records == null)
        {
            return [];
        }

        var infos = new EventInfo[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            var r = records[i] ?? new ActionRecord();
            infos[i] = new EventInfo(r.action, reader(r.action, r.parameters));
        }

        return infos;
    }

    public static string At(string[] texts, int i) => texts != null && i < texts.Length ? texts[i] ?? "" : "";
}
