/*
 * Checks the three key-sequence puzzles, which share one step counter, buttonNo. A press shows the
 * key's look, plays a sound and moves the counter; a little later the picture returns to its first
 * look, and only then does the next waiting press count. The tests cover right answers, presses
 * made too early, wrong keys, a picture in an unexpected state and arrays that are too short.
 */
namespace WellGarden.Tests.Puzzles;

public class ButtonPassTests
{
    /// <summary>
    /// Operation names by puzzle and key, both counted from 1 in the tests and so lowered by one
    /// here. Only the first name breaks the pattern.
    /// </summary>
    private static readonly string[][] Keys =
    [
        ["Button1_1", "ButtonPass1_2"],
        ["ButtonPass2_1", "ButtonPass2_2", "ButtonPass2_3"],
        ["ButtonPass3_1", "ButtonPass3_2"],
    ];

    private static PuzzleRig Rig()
    {
        var rig = new PuzzleRig();
        // Each picture must rest on look 0 of its own set, or its puzzle ignores every press.
        for (int p = 1; p <= 3; p++) rig.Obj($"Button{p}_Go").Image = rig.Set($"Button{p}_Sp")[0];
        return rig;
    }

    // Puzzle, keys pressed with pauses, step value after each press.
    [Theory]
    [InlineData(1, "11221", "12345")]
    [InlineData(2, "123231", "123456")]
    [InlineData(3, "12212", "12345")]
    public void The_right_sequence_with_pauses_leaves_the_code(int puzzle, string keys, string steps)
    {
        var rig = Rig();
        var picture = rig.Obj($"Button{puzzle}_Go");
        var looks = rig.Set($"Button{puzzle}_Sp");

        for (int i = 0; i < keys.Length; i++)
        {
            int key = keys[i] - '0';
            rig.Press(Keys[puzzle - 1][key - 1]);
            // The counter is the number of right keys so far. After the last one it stays at the
            // full length and is not reset.
            Assert.Equal(steps[i] - '0', rig.Bpm.buttonNo);
            Assert.Same(looks[key], picture.Image);
            rig.Settle();
            Assert.Same(looks[0], picture.Image);
        }
        Assert.Equal(keys.Length, rig.Played("push1"));
    }

    [Fact]
    public void Presses_while_a_key_still_shows_wait_and_are_played_out_in_order()
    {
        var rig = Rig();
        var picture = rig.Obj("Button1_Go");
        var looks = rig.Set("Button1_Sp");
        rig.Press("Button1_1");
        rig.H.Run(0.05);
        // At 0.05 s the first key still shows, so these two presses only join the queue: counter,
        // look and sound stay as they were.
        rig.Press("Button1_1");
        rig.Press("ButtonPass1_2");
        Assert.Equal(1, rig.Bpm.buttonNo);
        Assert.Same(looks[1], picture.Image);
        Assert.Equal(1, rig.Played("push1"));

        // Put back at 0.2 s, a beat of rest, then the second key 1 with its look and sound.
        rig.H.Run(0.17);
        Assert.Same(looks[0], picture.Image);
        rig.H.Run(0.07);
        Assert.Same(looks[1], picture.Image);
        Assert.Equal(2, rig.Bpm.buttonNo);
        Assert.Equal(2, rig.Played("push1"));

        // A press arriving meanwhile goes behind the one still waiting.
        rig.Press("ButtonPass1_2");
        // The clock goes from 0.29 s to 0.55 s, enough for the second key to be put back and the
        // third to show. Another 0.26 s brings the fourth.
        rig.H.Run(0.26);
        Assert.Same(looks[2], picture.Image);
        Assert.Equal(3, rig.Bpm.buttonNo);
        rig.H.Run(0.26);
        Assert.Equal(4, rig.Bpm.buttonNo);
        rig.H.Run(0.5);
        Assert.Same(looks[0], picture.Image);
        Assert.Equal(4, rig.Played("push1"));
        Assert.Equal(4, rig.Bpm.buttonNo);
    }

    // Puzzle, step value before, key, step value after: a wrong key keeps what still begins the answer
    // (1, 1, 2, 2, 1 / 1, 2, 3, 2, 3, 1 / 1, 2, 2, 1, 2).
    [Theory]
    [InlineData(1, 2, 1, 2)]
    [InlineData(1, 3, 1, 1)]
    [InlineData(1, 5, 1, 2)]
    [InlineData(1, -2, 1, 1)]
    [InlineData(1, 0, 2, 0)]
    [InlineData(1, 4, 2, 0)]
    [InlineData(1, 5, 2, 0)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(2, 4, 1, 1)]
    [InlineData(2, 6, 1, 1)]
    [InlineData(2, 4, 3, 5)]
    [InlineData(2, 2, 2, 0)]
    [InlineData(2, 5, 3, 0)]
    [InlineData(3, 1, 1, 1)]
    [InlineData(3, 4, 1, 1)]
    [InlineData(3, 5, 1, 1)]
    [InlineData(3, 3, 2, 0)]
    [InlineData(3, 0, 2, 0)]
    public void A_wrong_key_keeps_what_still_begins_the_answer(int puzzle, int before, int key, int after)
    {
        var rig = Rig();
        // Setting the counter stands for the right keys pressed so far. In puzzle 1, 2 means 1, 1;
        // another 1 gives 1, 1, 1, whose last two keys still begin the answer, so the counter
        // stays 2. A 2 after the full answer fits no beginning and gives 0.
        rig.Bpm.buttonNo = before;

        rig.Press(Keys[puzzle - 1][key - 1]);

        Assert.Equal(after, rig.Bpm.buttonNo);
        Assert.Equal(1, rig.Played("push1"));
    }

    [Fact]
    public void The_puzzles_keep_working_once_every_lock_is_open()
    {
        var rig = Rig();
        for (int t = 1; t <= 15; t++) rig.Lock($"t{t}open", 1);

        rig.Press("ButtonPass2_1");

        Assert.Equal(1, rig.Bpm.buttonNo);
        Assert.Same(rig.Set("Button2_Sp")[1], rig.Obj("Button2_Go").Image);
        Assert.Equal(1, rig.Played("push1"));
        Assert.True(rig.Pending("Button2_MODORU"));
    }

    [Fact]
    public void A_picture_not_resting_on_its_first_look_ignores_every_press()
    {
        var rig = Rig();
        // The picture shows another puzzle's look, so the press changes nothing, makes no sound
        // and leaves no return step pending.
        rig.Obj("Button3_Go").Image = rig.Set("Button1_Sp")[0];

        rig.Press("ButtonPass3_1");

        Assert.Equal(0, rig.Bpm.buttonNo);
        Assert.Same(rig.Set("Button1_Sp")[0], rig.Obj("Button3_Go").Image);
        Assert.Equal(0, rig.Played("push1"));
        Assert.False(rig.Pending("ButtonPass3_MODORU"));
    }

    [Fact]
    public void Short_arrays_from_the_scene_data_are_never_read_past_their_end()
    {
        var rig = Rig();
        var b = rig.Bpm;
        b.Change2_Go = [rig.Obj("Change2_Go[0]")];
        b.Iroiro3_Go = [];
        b.Tentou1_In = [0, 0];
        b.Tentou1_Go = [];
        b.Tentou2_In = [0];
        b.Tentou2_Go = [rig.Obj("Tentou2_Go[0]")];
        b.Tika1_Go = [];
        b.Tika3_Go = [rig.Obj("Tika3_Go[0]")];

        foreach (var op in new[] { "APush_Change2_6", "APush_Iroiro3_4", "APush_Tentou1_8", "APush_Tentou1_1",
                     "APush_Tentou2_4", "APush_Tentou2_1", "KUKI_MISS", "APush_Tika1_4", "Push_Tika3_6" })
            rig.Press(op);
        rig.Settle();

        // Lamp 1 switches on although Tentou1_Go has no object to show it, while lamp 8 lies
        // beyond the two elements and leaves no trace.
        Assert.Equal([1, 0], b.Tentou1_In);
        Assert.Equal([0], b.Tentou2_In);
        Assert.Equal(0, b.buttonNo);
    }
}
