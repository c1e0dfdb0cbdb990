using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// What the process holds in memory now, for the boot report: resident pages, the C heap's bytes
/// in use and free inside its arenas (glibc's malloc, Linux only), and the managed heap's
/// bytes. A figure the system cannot give is -1.
/// </summary>
internal static partial class ProcessMemory
{
    public readonly record struct Snapshot(long Resident, long CHeapInUse, long CHeapFree, long ManagedInUse);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    private static bool noMallinfo = !OperatingSystem.IsLinux();

    public static Snapshot Now()
    {
        var (used, free) = CHeap();
        return new(Resident(), used, free, GC.GetTotalMemory(false));
    }

    /// <summary>The most the process has held resident so far (VmHWM), or -1 where the system does not say.</summary>
    public static long PeakResident()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }

    private static long Resident()
    {
        if (!OperatingSystem.IsLinux()) return Environment.WorkingSet;
        try
        {
            // Second field of statm: resident pages.
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    private static (long Used, long Free) CHeap()
    {
        if (noMallinfo) return (-1, -1);
        try
        {
            var info = mallinfo2();
            // In use: the blocks in every arena and those malloc maps on their own; free: what the arenas keep.
            return ((long)(info.Uordblks + info.Hblkhd), (long)info.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noMallinfo = true;
            return (-1, -1);
        }
    }
}
