namespace Fidgetorium.Engine.Tests;

public class BodyTypeTests
{
    [Fact]
    public void A_body_held_static_and_made_dynamic_again_keeps_its_mass()
    {
        using var host = Hosts.New();
        var go = new GameObject("kiss");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        rb.Mass = 2f;
        host.Step(2);
        rb.BodyType = RigidbodyType2D.Static;
        host.Step(2);
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.AddImpulse(new Vector2(4f, 0f));
        host.Step(1);
        // An impulse of 4 on 2 kg: 2 units a second (the shape's area would make it about 14).
        Assert.Equal(2f, rb.Velocity.X, 0.01f);
    }
}
