namespace Murkhollow;

/// <summary>Fourth version of the profile: adds the suit level bought for the coming run.</summary>
[Serializable]
public class Account3 : Account2
{
    public int _compToolLevel;

    public Account3()
    {
    }

    public Account3(Account source)
        : base(source)
    {
    }

    protected internal Account3(bool newProfile)
        : base(newProfile)
    {
    }

    public override void Copy(Account other)
    {
        base.Copy(other);
        if (other is Account3 next)
        {
            next._compToolLevel = _compToolLevel;
        }
    }

    public override Account Upgrade() => new Account4(this).Upgrade();
}
