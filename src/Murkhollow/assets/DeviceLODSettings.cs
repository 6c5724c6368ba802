using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Per-device quality settings: for the running platform, the level of the device model, else the default.</summary>
public class DeviceLODSettings
{
    public class LODInfo
    {
        public int level;
        public int fps = 30;

        public LODInfo()
        {
        }

        public LODInfo(LODInfo other)
        {
            level = other.level;
            fps = other.fps;
        }
    }

    public class Platform
    {
        public class DeviceLOD
        {
            public string deviceModel;
            public List<string> deviceNames = new();
            public LODInfo lod = new();
        }

        public PlatformKind platform;
        public LODInfo defaultLOD = new();
        public List<DeviceLOD> lodSettings = new();
    }

    public List<Platform> LODSettings = new();

    private LODInfo _info;

    /// <summary>The chosen settings for this machine, cached; null when no entry names the running platform.</summary>
    public LODInfo ActivedSettings => _info ??= Choose(DataFolders.CurrentPlatform, GetMachineName());

    public static string GetMachineName() => GamePlatform.DeviceModel;

    /// <summary>The choice for a given platform and device model (a later platform entry replaces an earlier one).</summary>
    public LODInfo Choose(PlatformKind running, string model)
    {
        LODInfo chosen = null;
        foreach (var p in LODSettings)
        {
            if (p.platform != running)
            {
                continue;
            }

            LODInfo pick = p.defaultLOD;
            foreach (var d in p.lodSettings)
            {
                if (d.deviceNames != null && d.deviceNames.Contains(model))
                {
                    pick = d.lod;
                    break;
                }
            }

            chosen = pick == null ? null : new LODInfo(pick);
        }

        return chosen;
    }
}
