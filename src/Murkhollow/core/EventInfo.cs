namespace Murkhollow;

/// <summary>A read scripted step: the action or condition name and its typed argument record.</summary>
public class EventInfo
{
    public string name;
    public EventArgs args;

    public EventInfo()
    {
    }

    public EventInfo(string name, EventArgs args)
    {
        this.name = name;
        this.args = args;
    }

    public override string ToString() => name + " " + (args?.ToString() ?? "null");
}
