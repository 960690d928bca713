/*
 * Checks the generated sound clips and the choice of sounds for each block type. The clip tests
 * run over GameSounds.All, so a sound added there is tested without a change here. The block test
 * ties the two together: each name that BlockSounds returns for its rows must also be in that
 * list.
 */
using Cubestead.Engine.Audio;
using Cubestead.Presence;
using Cubestead.World;

namespace Cubestead.Game.Tests.Presence;

public sealed class GameSoundsTests
{
    public static TheoryData<string, float> Sounds()
    {
        var data = new TheoryData<string, float>();
        foreach (var (name, seconds) in GameSounds.All)
        {
            data.Add(name, seconds);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_deterministic_unclipped_of_its_length_and_silent_at_both_ends(string name, float seconds)
    {
        var clip = GameSounds.Make(name);

        // Making the clip a second time must give the same samples, so noise in a sound has to
        // come from a repeatable source.
        Assert.Equal(clip.Samples, GameSounds.Make(name).Samples);
        Assert.Equal(SoundClip.SamplesFor(seconds), clip.Samples.Length);
        Assert.InRange(seconds, 0.03f, 0.5f);
        // The small tolerance allows for float rounding in a sample scaled to the peak.
        Assert.All(clip.Samples, s => Assert.InRange(MathF.Abs(s), 0f, GameSounds.Peak + 1e-6f));
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        // The last two milliseconds fade out instead of stopping on a click.
        var tail = clip.Samples.AsSpan(clip.Samples.Length - SoundClip.SamplesFor(0.002f));
        Assert.True(MaxAbs(tail) < 0.25f * GameSounds.Peak, name + " ends at " + MaxAbs(tail));
        // A clip of zeros would pass the limits on peak, ends and tail, so this demands that some
        // sample exceeds half the peak.
        Assert.True(MaxAbs(clip.Samples) > 0.5f * GameSounds.Peak, name + " is nearly silent");
    }

    [Fact]
    public void Every_sound_is_its_own()
    {
        // The list keeps the order of GameSounds.All, which lets the failure message name both
        // sounds by index.
        var clips = GameSounds.All.Select(s => GameSounds.Make(s.Name).Samples).ToList();
        for (var i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no clip with itself. Clips of
            // different length count as different.
            for (var j = i + 1; j < clips.Count; j++)
            {
                Assert.False(clips[i].AsSpan().SequenceEqual(clips[j]), GameSounds.All[i].Name + " = " + GameSounds.All[j].Name);
            }
        }
    }

    /// <summary>
    /// Several types share a material: Grass and Wool sound like Soil, and Cobblestone like Stone.
    /// Air and Null have no sounds, while an unknown number such as 999 falls back to stone.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Stone, "step.stone", "break.stone", "place.stone")]
    [InlineData(BlockType.Soil, "step.soil", "break.soil", "place.soil")]
    [InlineData(BlockType.Grass, "step.soil", "break.soil", "place.soil")]
    [InlineData(BlockType.Sand, "step.sand", "break.sand", "place.sand")]
    [InlineData(BlockType.Cobblestone, "step.stone", "break.stone", "place.stone")]
    [InlineData(BlockType.Planks, "step.wood", "break.wood", "place.wood")]
    [InlineData(BlockType.Log, "step.wood", "break.wood", "place.wood")]
    [InlineData(BlockType.Glass, "step.glass", "break.glass", "place.glass")]
    [InlineData(BlockType.Wool, "step.soil", "break.soil", "place.soil")]
    [InlineData(BlockType.Air, null, null, null)]
    [InlineData(BlockType.Null, null, null, null)]
    [InlineData((BlockType)999, "step.stone", "break.stone", "place.stone")]
    public void A_block_chooses_the_sounds_of_its_material(BlockType block, string? step, string? broken, string? placed)
    {
        Assert.Equal(step, BlockSounds.Step((int)block));
        Assert.Equal(broken, BlockSounds.Break((int)block));
        Assert.Equal(placed, BlockSounds.Place((int)block));
        // OfType drops the nulls, so the Air and Null rows have no name to look up.
        foreach (var name in new[] { step, broken, placed }.OfType<string>())
        {
            Assert.Contains(GameSounds.All, s => s.Name == name);
        }
    }

    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        // Starting from zero makes an empty span give 0.
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max;
    }
}
