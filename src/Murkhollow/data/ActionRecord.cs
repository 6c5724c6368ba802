using System.Text.Json.Serialization;

namespace Murkhollow;

/// <summary>
/// Stored form of one scripted step: an action, condition or skill name and its parameters as text.
/// Written in content as {"action": "CoinChange", "parameters": ["2", "5"]}.
/// </summary>
[Serializable]
public class ActionRecord
{
    public string action = "";
    public string[] parameters = [];

    public ActionRecord()
    {
    }

    public ActionRecord(string action, params string[] parameters)
    {
        this.action = action;
        this.parameters = parameters ?? [];
    }

    /// <summary>Number of parameters, 0 when there are none.</summary>
    [JsonIgnore]
    public int ParameterCount => parameters?.Length ?? 0;

    public override string ToString() => action + "(" + string.Join(", ", parameters ?? []) + ")";
}
