using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Hosting;

public class ProcessMemoryTests
{
    [SkippableFact]
    public void ReadsWhatTheProcessHoldsAndItsPeak()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the C heap and the peak are read from glibc and /proc");
        var block = GC.AllocateArray<byte>(8 << 20);
        Array.Fill(block, (byte)1);
        var now = ProcessMemory.Now();
        long peak = ProcessMemory.PeakResident();
        GC.KeepAlive(block);

        // The 8 MiB just touched are resident; the peak is at least what is resident now.
        Assert.InRange(now.Resident, 8L << 20, 1L << 40);
        Assert.InRange(peak, now.Resident, 1L << 40);
        Assert.InRange(now.CHeapInUse, 1, 1L << 40);
        Assert.InRange(now.CHeapFree, 0, 1L << 40);
        Assert.InRange(now.ManagedCommitted, 8L << 20, 1L << 40);
    }
}
