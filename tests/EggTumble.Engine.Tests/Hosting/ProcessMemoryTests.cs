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
        long residentAfter = ProcessMemory.Now().Resident;
        GC.KeepAlive(block);

        // The 8 MiB just touched are resident; the peak is at least what was resident as it was read.
        // Other tests' threads allocate and free meanwhile, and the kernel sums the resident count
        // from per-processor parts, so it moves by a few pages between two reads: the lower of the
        // reads just before and just after the peak's stands for what was resident then.
        Assert.InRange(now.Resident, 8L << 20, 1L << 40);
        Assert.InRange(peak, Math.Min(now.Resident, residentAfter), 1L << 40);
        Assert.InRange(now.CHeapInUse, 1, 1L << 40);
        Assert.InRange(now.CHeapFree, 0, 1L << 40);
        Assert.InRange(now.ManagedInUse, 8L << 20, 1L << 40);
    }
}
