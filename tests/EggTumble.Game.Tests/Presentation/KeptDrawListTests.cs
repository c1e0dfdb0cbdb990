using EggTumble.Engine;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>
/// The 3D draw list is kept between frames and walked again only when the scene's shape changes;
/// over whole levels (objects shown and hidden, spawned and destroyed, the egg breaking, the
/// result screens) it must match, frame by frame, the list a fresh walk of the scene gives.
/// </summary>
public sealed class KeptDrawListTests
{
    /// <summary>
    /// After the late handlers (nothing changes the scene between there and the host's drawing) it
    /// walks the scene afresh; at the start of the next frame it compares that with what the host drew.
    /// </summary>
    private sealed class FreshWalkCheck(World world) : WorldSystem(world)
    {
        private RenderFrame? fresh;
        public int Compared;

        public override int Order => -1000;

        public override void AfterLateUpdate() => fresh = World.System<RenderWorld>().BuildFrameAfresh();

        public override void BeginFrame()
        {
            if (fresh is null) return;
            var kept = World.System<RenderWorld>().LastFrame;
            double clock = World.Time.Clock;
            Assert.True(fresh.Opaque.SequenceEqual(kept.Opaque), $"opaque list differs at {clock:0.000} s");
            Assert.True(fresh.Transparent.SequenceEqual(kept.Transparent), $"transparent list differs at {clock:0.000} s");
            Assert.Equal((fresh.Camera, fresh.Sky, fresh.LightDirection, fresh.LightColor, fresh.ViewPosition), (kept.Camera, kept.Sky, kept.LightDirection, kept.LightColor, kept.ViewPosition));
            Compared++;
            fresh = null;
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    [InlineData(17, false)] // a wrong play (level 18's gate at once): the egg is lost and the failure screen follows
    public void The_kept_list_matches_a_fresh_walk_every_frame(int index, bool solved)
    {
        GameStatics.Reset();
        FreshWalkCheck? check = null;
        var script = solved ? null : InputScript.Parse("0.5 tap-object Button_Start\n3.0 tap-object Stone_Gate");
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, script, timeLimit: solved ? LevelReplay.DefaultTimeLimit : 23,
            prepare: host =>
            {
                host.World.RethrowHandlerErrors = true;
                check = host.World.System<FreshWalkCheck>();
            });
        Assert.Null(result.Problem);
        Assert.Equal(solved, result.Won);
        Assert.True(check!.Compared > 200, $"only {check.Compared} frames compared");
    }
}
