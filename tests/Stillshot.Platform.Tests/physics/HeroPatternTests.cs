using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>The way the player controller drives its body: pushed down through the floor every step, velocity zeroed.</summary>
public class HeroPatternTests
{
    sealed class PushDown : Behaviour
    {
        public Rigidbody Body = null!;
        public float MoveSpeed = 5f;
        public Vector3 Walk;

        protected internal override void OnPhysicsStep()
        {
            float dt = Time.DeltaTime;
            Body.MovePosition(Transform.Position - Transform.Up * dt);
            Transform.Position += Walk * dt + new Vector3(0, -MoveSpeed, 0) * dt;
            Body.Velocity = Vector3.Zero;
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0016f)]
    public void A_body_pushed_into_the_floor_every_step_stays_on_it(float dt)
    {
        var host = new HeadlessHost();
        host.Engine.Time.FixedDeltaTime = dt;
        host.Engine.Time.TimeScale = dt / 0.02f;
        var floor = host.Engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var hero = host.Engine.CreateObject("hero");
        hero.Transform.Position = new Vector3(0, 1, 0);
        var cap = hero.AddComponent<CapsuleCollider>();
        cap.Height = 2;
        cap.Radius = 0.4f;
        var rb = hero.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var push = hero.AddComponent<PushDown>();
        push.Body = rb;
        push.Walk = new Vector3(1, 0, 0);
        var log = hero.AddComponent<ContactLog>();
        host.RunFor(3.0);
        // Placed anew every step, yet the floor contact is one lasting touch.
        Assert.Single(log.Collisions);
        Assert.InRange(hero.Transform.Position.Y, 0.95f, 1.02f);
        // It walks as far as the game time allowed.
        Assert.InRange(hero.Transform.Position.X, (float)host.Engine.Time.GameSeconds * 0.9f, (float)host.Engine.Time.GameSeconds * 1.05f);
    }
}
