namespace Murkhollow;

/// <summary>The store channel this build talks to.</summary>
public static class CONST
{
    public enum EnumChannelType
    {
        Default = 0,
        NormalAndroid = 1,
        NormalIOS = 2,
        Android_Google = 3,
        Android_Taptap = 4,
    }

    public static EnumChannelType ChannelType = EnumChannelType.Default;

    /// <summary>Whether the channel's login gate runs at start.</summary>
    public static bool useAnti;
}
