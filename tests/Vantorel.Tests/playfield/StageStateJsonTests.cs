/*
 * Pins down the saved form of a stage in progress: the exact text written, what survives a round
 * trip, and how reading treats missing, unknown, malformed or unusable values. TwoBrickState
 * builds the state that the Golden text describes, and the round-trip test reuses it. Reading
 * follows two paths: text of the wrong shape fails with a JsonException, while a missing asset or
 * a position that is not finite is dropped and the rest is kept. Assets are stored by name, so the
 * fixture must have registered them before a state is read.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

public sealed class StageStateJsonTests : IDisposable
{
    private readonly PlayfieldFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The comparison is character by character, so adding, renaming or reordering a written member
    /// breaks it. Enums are stored as numbers, which ties saved games to their values: Plus20Balls
    /// is 2, Undo 6 and Earthquake 200. A claimed powerup is a tuple of kind, source and amount. A
    /// brick's doomed mark does not appear.
    /// </summary>
    private const string Golden =
        "{\"Layout\":{\"AllBricks\":["
        + "{\"Position\":{\"x\":0.5,\"y\":3.5},\"Health\":12,\"color\":{\"r\":0.25,\"g\":0.5,\"b\":1.0,\"a\":1.0},"
        + "\"conditions\":{\"isSpinning\":false,\"isClockwise\":false,\"isInfected\":false,\"isBurning\":false,\"burningTurnCount\":0,\"isFreezing\":false,\"freezingTurnCount\":0,\"turnCount\":0},"
        + "\"colorPalette\":null,\"BrickViz\":\"Brick_Square\"},"
        + "{\"Position\":{\"x\":-4.5,\"y\":14.5},\"Health\":1,\"color\":{\"r\":1.0,\"g\":0.0,\"b\":1.0,\"a\":1.0},"
        + "\"conditions\":{\"isSpinning\":true,\"isClockwise\":true,\"isInfected\":false,\"isBurning\":true,\"burningTurnCount\":2,\"isFreezing\":false,\"freezingTurnCount\":0,\"turnCount\":7},"
        + "\"colorPalette\":\"TestPalette\",\"BrickViz\":null}]},"
        + "\"RuntimeBallCount\":5,\"LastShotXPosition\":-1.25,\"colorPaletteName\":null,\"visibleGridName\":\"G10\",\"supershotInProgress\":false,"
        + "\"scoreOnlyForUndoPurposes\":120,\"numWinOnGameStart\":1,\"foundDiamonds\":0,\"rvBallsCount\":0,\"shotsTaken\":3,\"supershotsEarned\":0,"
        + "\"supershotsTaken\":0,\"nearDeathsSeen\":0,\"undosUsed\":0,\"continuesSeen\":0,\"continuesUsed\":0,\"manualRecallsUsed\":0,\"watchedRVCount\":0,"
        + "\"powerupsUsed\":[2,6],\"boostsUsed\":[200],\"powerupsClaimed\":[{\"Item1\":1,\"Item2\":1,\"Item3\":3}],"
        + "\"attemptID\":\"3f2504e0-4f89-41d3-9a0c-0305e82c3301\"}";

    /// <summary>
    /// The two bricks complement each other: the first has a kind but no palette, the second a
    /// palette but no kind, so both references are written once as a name and once as null.
    /// </summary>
    private StageState TwoBrickState()
    {
        var first = f.Brick(0.5f, 3.5f, 12);
        first.color = new VTLColor(0.25f, 0.5f, 1f, 1f);
        // Health and colour are left at their construction values, which is why the text shows 1
        // and magenta for this brick.
        var second = new BrickEntity { Position = new VTLVector2(-4.5f, 14.5f), colorPalette = f.Palette };
        second.conditions = new BrickConditions { isSpinning = true, isClockwise = true, isBurning = true, burningTurnCount = 2, turnCount = 7 };
        var s = f.State("G10", first, second);
        s.RuntimeBallCount = 5;
        s.LastShotXPosition = -1.25f;
        s.scoreOnlyForUndoPurposes = 120;
        s.numWinOnGameStart = 1;
        s.shotsTaken = 3;
        s.UsedManualPowerup(PowerupTypes.Plus20Balls);
        s.UsedManualPowerup(PowerupTypes.Undo);
        s.boostsUsed.Add(BoostType.Earthquake);
        s.ClaimedManualPowerup(PowerupTypes.SpinyBall, SourceTypes.PurchasedWithDiamonds, 3);
        // A fixed attempt ID makes the text repeatable. It is given in capitals and expected in
        // lower case, so the writer's own form is tested.
        s.RestoreAttemptID(Guid.Parse("3F2504E0-4F89-41D3-9A0C-0305E82C3301"));
        return s;
    }

    [Fact]
    public void TwoBrickState_IsWrittenExactly()
    {
        Assert.Equal(Golden, StageStateJson.Serialize(TwoBrickState()));
    }

    [Fact]
    public void RoundTrip_GivesTheSameState_ExceptThatDoomedBricksComeBackUndoomed()
    {
        var original = TwoBrickState();
        // The mark is not stored, so the texts compared below still agree; only the check on
        // IsDoomed shows that it was lost.
        original.Layout.AllBricks[0]!.SetDoomed();
        var back = StageStateJson.Deserialize(StageStateJson.Serialize(original));

        Assert.Equal(StageStateJson.Serialize(original), StageStateJson.Serialize(back));
        Assert.Equal(original.attemptID, back.attemptID);
        Assert.Equal(2, back.Layout.AllBricks.Count);
        Assert.All(back.Layout.AllBricks, b => Assert.False(b!.IsDoomed()));
        // Names are resolved to the registered objects themselves, not to copies, so a loaded
        // brick shares its kind and palette with all other users of them.
        Assert.Same(f.Square, back.Layout.AllBricks[0]!.BrickViz);
        Assert.Same(f.Palette, back.Layout.AllBricks[1]!.colorPalette);
        Assert.Equal(original.Layout.AllBricks[1]!.conditions, back.Layout.AllBricks[1]!.conditions);
        Assert.Equal(original.powerupsClaimed, back.powerupsClaimed);
    }

    [Fact]
    public void Reading_MatchesNamesIgnoringCase_SkipsUnknownMembers_AndKeepsConstructionValues()
    {
        // The unknown members include a nested object and a null, so skipping has to pass over a
        // whole value and go on with the member after it. The launch position is a whole number
        // here and must still read as a float.
        const string text = "{\"runtimeballcount\":4,\"LASTSHOTXPOSITION\":2,\"futureMember\":{\"a\":[1,2]},\"extra\":null,"
            + "\"layout\":{\"allbricks\":[{\"position\":{\"X\":1.5,\"Y\":2.5},\"health\":0,\"brickviz\":\"Brick_Square\",\"glow\":true}]},"
            + "\"ATTEMPTID\":\"3f2504e0-4f89-41d3-9a0c-0305e82c3301\"}";
        var s = StageStateJson.Deserialize(text);

        Assert.Equal(4, s.RuntimeBallCount);
        Assert.Equal(2f, s.LastShotXPosition);
        Assert.Equal(Guid.Parse("3f2504e0-4f89-41d3-9a0c-0305e82c3301"), s.attemptID);
        var brick = Assert.Single(s.Layout.AllBricks)!;
        Assert.Equal(new VTLVector2(1.5f, 2.5f), brick.Position);
        Assert.Equal(0, brick.Health); // a stored 0 stays 0
        Assert.Equal(VTLColor.Magenta, brick.color); // missing: the new entity's colour
        Assert.Same(f.Square, brick.BrickViz);
        Assert.Null(s.colorPaletteName);
        Assert.Empty(s.powerupsUsed);
    }

    [Theory]
    [InlineData("\"Brick_Gone\"")]
    [InlineData("\"\"")]
    [InlineData("null")]
    [InlineData("17")]
    [InlineData("{\"name\":\"Brick_Square\"}")]
    [InlineData("\"../../Brick_Square\"")]
    public void AKindThatCannotBeFound_ReadsAsTheEmptyReference(string kindValue)
    {
        // The same value serves as kind and as palette. Even a number or an object counts as a
        // reference that is not found, not as malformed text, and the brick stays with its 3 hit
        // points.
        var s = StageStateJson.Deserialize("{\"Layout\":{\"AllBricks\":[{\"Health\":3,\"BrickViz\":" + kindValue + ",\"colorPalette\":" + kindValue + "}]}}");
        var brick = Assert.Single(s.Layout.AllBricks)!;
        Assert.Null(brick.BrickViz);
        Assert.Null(brick.colorPalette);
        Assert.Equal(3, brick.Health);
    }

    [Fact]
    public void AnUnsafeName_IsRefusedAndLogged()
    {
        // The call must return normally: a refused name costs the brick its kind, not the player
        // the saved stage.
        StageStateJson.Deserialize("{\"Layout\":{\"AllBricks\":[{\"BrickViz\":\"../Stages/x\"}]}}");
        Assert.Contains(f.Errors, e => e.Contains("Refused the asset name"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"RuntimeBallCount\":\"five\"}")]
    [InlineData("{\"RuntimeBallCount\":1.5}")]
    [InlineData("{\"attemptID\":\"xyz\"}")]
    [InlineData("{\"Layout\":{\"AllBricks\":{}}}")]
    public void MalformedText_FailsWithAJsonError(string text)
    {
        // Assert.Throws accepts only this exact type, so a FormatException from the bad ID or a
        // derived exception would fail the test. The fraction 1.5 must be rejected for an integer
        // member, not rounded.
        Assert.Throws<JsonException>(() => StageStateJson.Deserialize(text));
    }

    [Fact]
    public void NullMembers_ReadAsEmpty()
    {
        // The lists must come back as empty lists, not null, because an explicit null would
        // otherwise replace the ones made at construction.
        var s = StageStateJson.Deserialize("{\"Layout\":null,\"powerupsUsed\":null,\"boostsUsed\":null,\"powerupsClaimed\":null}");
        Assert.Empty(s.Layout.AllBricks);
        Assert.Empty(s.powerupsUsed);
        Assert.Empty(s.boostsUsed);
        Assert.Empty(s.powerupsClaimed);
    }

    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-4.5f, "-4.5")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(0.333333343f, "0.33333334")]
    public void Floats_AlwaysCarryAPointOrExponent(float value, string text)
    {
        // A whole number gets .0 added, so 1 becomes 1.0, while a text with an exponent stays as
        // it is. Negative zero keeps its sign, and 0.333333343 is cut to the shortest digits that
        // still identify the value.
        Assert.Equal(text, StageStateJson.FormatFloat(value));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(3.4028235E+38f)]
    [InlineData(1.401298E-45f)]
    [InlineData(-123.456f)]
    [InlineData(float.NaN)]
    public void Floats_ReadBackToTheSame32BitValue(float value)
    {
        var brick = f.Brick(0.5f, 1.5f, 1);
        // The value travels in a colour channel because a brick whose position is NaN would be
        // dropped on reading.
        brick.color = new VTLColor(value, 0f, 0f, 1f);
        var read = StageStateJson.Deserialize(StageStateJson.Serialize(f.State("G10", brick)));
        // Bits are compared because == is no use for NaN, which never equals itself, and would not
        // tell 0 from -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.Layout.AllBricks[0]!.color.r));
    }

    /// <summary>A brick that is nowhere (not a finite position) could never be hit nor reach the line: the stage would never end.</summary>
    [Theory]
    [InlineData("\"NaN\"", "1.5")]
    [InlineData("0.5", "\"Infinity\"")]
    [InlineData("\"-Infinity\"", "\"NaN\"")]
    public void BricksWithANonFinitePosition_AreDroppedAndLogged_TheOthersKept(string x, string y)
    {
        // x and y are pasted in as JSON fragments, so the quotes inside the test data make them
        // strings such as "NaN". The sound brick comes first and must survive its neighbour.
        string text = "{\"Layout\":{\"AllBricks\":["
                      + "{\"Position\":{\"x\":0.5,\"y\":2.5},\"Health\":3,\"BrickViz\":\"Brick_Square\"},"
                      + "{\"Position\":{\"x\":" + x + ",\"y\":" + y + "},\"Health\":3,\"BrickViz\":\"Brick_Square\"}]},"
                      + "\"LastShotXPosition\":\"NaN\"}";
        var s = StageStateJson.Deserialize(text);
        var kept = Assert.Single(s.Layout.AllBricks);
        Assert.Equal(new VTLVector2(0.5f, 2.5f), kept!.Position);
        // There is no brick to drop for the launch point, so the value itself falls back to the
        // centre, 0.
        Assert.Equal(0f, s.LastShotXPosition);
        Assert.Contains(f.Errors, e => e.Contains("1 brick(s) whose position is not a finite number"));
        Assert.Contains(f.Errors, e => e.Contains("launch point (NaN) is not a finite number"));
    }
}
