using System.Numerics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;
using WardPals.Tests.Platform;

namespace WardPals.Tests.Kit;

/// <summary>The idle animations' times and curves at points where a wrong curve or time would show, and the spread of a burst's lifetimes.</summary>
public class IdleCurveTests
{
    public static TheoryData<string, int, float> Samples => new()
    {
        // The pulse: 0.5 s each way on an ease-in cubic, from 2 to 2.1.
        { "Pulse", 6, 2f + 0.1f * 0.2f * 0.2f * 0.2f },
        { "Pulse", 15, 2f + 0.1f * 0.125f },
        { "Pulse", 45, 2f + 0.1f * 0.125f },       // on the way back, the same curve run backwards
        // The swing: a quarter turn in 0.6 s on an ease-in-out quad, then back.
        { "Swing", 9, -90f * 2f * 0.25f * 0.25f },
        { "Swing", 18, -45f },
        { "Swing", 36, -90f },
        { "Swing", 54, -45f },
        { "Swing", 72, 0f },
        // The spins: a steady turn in 3 s, and a flip about the vertical axis in 0.8 s.
        { "Spin", 45, -90f },
        { "Spin", 90, -180f },
        { "Flip", 12, -90f },
        { "Flip", 24, -180f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Idle_animations_follow_their_times_and_curves(string node, int frame, float expected)
    {
        using var game = KitFixture.Stage("Kit/Idle");
        game.Frames(1 + frame); // the animations start in the first frame
        var n = game.Find("Idle/" + node);
        float actual = node switch
        {
            "Pulse" => n.LocalScale.X,
            "Flip" => n.LocalEulerAngles.Y,
            _ => n.LocalEulerAngles.Z,
        };
        Assert.Equal(expected, actual, 2);
    }

    [Fact]
    public void A_bursts_particles_live_between_the_lifetime_less_its_spread_and_the_full_lifetime()
    {
        using var game = Fixture.Start();
        var node = new SceneNode("Burst");
        var emitter = new ParticleEmitter
        {
            sprites = { game.Scene.Resources.GetSprite("Fixture/Square")! },
            count = 200, lifetime = 1f, lifetimeSpread = 0.3f,
        };
        node.AddComponent(emitter);
        game.Scene.AddRoot(node);

        game.Advance(0.68f);
        Assert.Equal(200, emitter.AliveCount); // none goes before 0.7 s
        game.Advance(0.17f);
        Assert.InRange(emitter.AliveCount, 40, 160); // deaths spread over the range, not all at one end
        game.Advance(0.17f);
        Assert.Equal(0, emitter.AliveCount); // none outlives the lifetime
    }
}
