namespace Moonhost.Host;

/// <summary>Set-up options of <see cref="LuaSvr.Init"/>; only bit value 1 is tested.</summary>
[Flags]
public enum LuaSvrFlag
{
    /// <summary>Standard libraries only.</summary>
    LSF_BASIC = 0,
    /// <summary>Also opens the native library's extra modules when binding ends.</summary>
    LSF_EXTLIB = 1,
}
