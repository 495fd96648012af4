using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.core;

/// <summary>
/// A settled level steps its frames without garbage. Allocation counts are deterministic (a virtual clock, fixed
/// seeds), so this holds exactly; it measures nothing about speed. The level first runs until it has settled: its
/// creatures have come and stopped, nothing spawns, and every code path of a frame has run at least once.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const int MeasuredFrames = 600;

    [Theory]
    [InlineData("Scene1", 600)]
    [InlineData("Scene4", 7200)]
    public void A_settled_level_allocates_nothing_per_frame(string scene, int settleFrames)
    {
        using var w = ContentWorld.Start(scene);
        w.Step(settleFrames);
        var rt = w.Runtime;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) rt.Frame(HeadlessWorld.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(rt.FatalError);
        Assert.True(allocated == 0, $"{scene} allocated {allocated} bytes in {MeasuredFrames} settled frames");
    }
}
