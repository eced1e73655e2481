using Fidgetorium.Game.Games.DiceRolling;

namespace Fidgetorium.Game.Tests;

/// <summary>The dice game's arithmetic: faces from orientations, shake forces and the three tasks.</summary>
public class DiceRulesTests
{
    public static TheoryData<float, float, float, int> Orientations => new()
    {
        { 0, 0, 0, 1 },
        { 0, 0, -90, 2 },   // local -x turned up
        { 90, 0, 0, 3 },    // local -z turned up
        { -90, 0, 0, 4 },   // local +z turned up
        { 0, 0, 90, 5 },    // local +x turned up
        { 180, 0, 0, 6 },
        { 0, 137, 0, 1 },   // a turn about the vertical keeps the face
        { 30, 0, 0, 1 },    // cos 30° = 0.87: still flat enough
        { 40, 0, 0, 0 },    // cos 40° = 0.77: leaning
        { 0, 0, 45, 0 },    // on an edge
        { 45, 0, 35, 0 },
    };

    [Theory, MemberData(nameof(Orientations))]
    public void The_face_up_is_read_from_the_orientation(float x, float y, float z, int face) =>
        Assert.Equal(face, DiceRules.FaceUp(Rotation.Euler(x, y, z)));

    [Fact]
    public void Opposite_faces_add_up_to_seven()
    {
        for (int v = 1; v <= 6; v++) Assert.Equal(-DiceRules.FaceAxes[v], DiceRules.FaceAxes[7 - v]);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 60f, 10f, 125f, 5f, 175f, 15f)]
    [InlineData(-2f, 1f, -240f, 20f, -500f, 10f, -700f, 30f)]
    [InlineData(0.1f, -0.1f, 0f, 0f, 0f, 0f, 0f, 0f)]       // both readings in the dead zone
    [InlineData(-0.2f, 0.05f, -24f, 0f, -50f, 0f, -70f, 0f)] // z needs |y| beyond 0.1
    [InlineData(0.08f, -0.3f, 0f, -6f, 0f, -3f, 0f, -9f)]    // x needs |x| beyond 0.1
    public void Each_die_has_its_own_push(float x, float y, float x1, float z1, float x2, float z2, float x3, float z3)
    {
        var f = new Vector3[3];
        DiceRules.ShakeForces(x, y, f);
        Assert.Equal(new[] { new Vector3(x1, 0, z1), new Vector3(x2, 0, z2), new Vector3(x3, 0, z3) }, f);
    }

    [Theory]
    [InlineData(1, 7, 0, "Roll a total over 7", 46)]
    [InlineData(2, 1, 6, "Roll a 6 on any die", 46)]
    [InlineData(2, 2, 5, "Roll a 5 on 2 dice", 46)]
    [InlineData(2, 3, 1, "Roll a 1 on all dice", 46)]
    [InlineData(3, 2, 0, "Roll a pair", 46)]
    [InlineData(3, 3, 0, "Roll three of a kind", 46)]
    [InlineData(9, 2, 4, "Roll a pair", 46)]
    public void The_task_line_follows_the_play_type(int playType, int m, int n, string text, int size) =>
        Assert.Equal((text, size), DiceRules.TaskText(playType, m, n));

    [Theory]
    [InlineData(1, 17, 0, new[] { 6, 6, 6 }, true)]
    [InlineData(1, 17, 0, new[] { 6, 6, 5 }, false)]
    [InlineData(1, 7, 0, new[] { 1, 2, 4 }, false)]   // a sum equal to m is not above it
    [InlineData(1, 7, 0, new[] { 1, 3, 4 }, true)]
    [InlineData(2, 1, 6, new[] { 1, 6, 2 }, true)]
    [InlineData(2, 1, 6, new[] { 1, 5, 2 }, false)]
    [InlineData(2, 2, 3, new[] { 3, 5, 3 }, true)]
    [InlineData(3, 1, 0, new[] { 1, 2, 3 }, true)]    // one die is always "alike"
    [InlineData(3, 2, 0, new[] { 4, 2, 4 }, true)]
    [InlineData(3, 2, 0, new[] { 1, 2, 3 }, false)]
    [InlineData(5, 3, 0, new[] { 2, 2, 2 }, true)]    // any other type counts dice alike
    public void A_roll_meets_its_task(int playType, int m, int n, int[] faces, bool meets) =>
        Assert.Equal(meets, DiceRules.Meets(playType, m, n, faces));

    [Theory]
    [InlineData(1, 17, 0, false)]
    [InlineData(1, 18, 0, true)]
    [InlineData(2, 3, 6, false)]
    [InlineData(2, 4, 6, true)]
    [InlineData(2, 1, 7, true)]
    [InlineData(2, 1, 0, true)]
    [InlineData(3, 3, 0, false)]
    [InlineData(3, 4, 0, true)]
    public void Tasks_that_no_roll_of_three_dice_meets_are_found(int playType, int m, int n, bool unreachable)
    {
        Assert.Equal(unreachable, DiceRules.Unreachable(playType, m, n) != null);
        // Cross-check against every one of the 216 rolls.
        bool someRoll = false;
        for (int a = 1; a <= 6; a++) for (int b = 1; b <= 6; b++) for (int c = 1; c <= 6; c++)
            someRoll |= DiceRules.Meets(playType, m, n, new[] { a, b, c });
        Assert.Equal(!unreachable, someRoll);
    }
}
