/*
 * Checks how the volume stack blends the overridden parameters of active volumes into one set of
 * settings, starting from each parameter's default. Most tests build volumes in code through
 * AddVolume and read the result through Blended; the last two load them from scene text instead.
 * TestEffect supplies the parameters, and its initial values are the defaults that the expected
 * numbers are worked out from.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Tests.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Volumes;

public enum Quality { Low, High }

/// <summary>
/// A named subclass beside the plain EnumValue&lt;Quality&gt; field of TestEffect, so that both
/// ways of declaring an enum parameter are blended and loaded.
/// </summary>
public sealed class QualityValue(Quality value, bool overridden = false) : EnumValue<Quality>(value, overridden);

/// <summary>
/// The scene texts below name this type and its fields as strings, so renaming either breaks those
/// tests. Changing an initial value changes the expected blend results.
/// </summary>
public sealed class TestEffect : VolumeSettings
{
    public BoolValue enabled = new(false);
    public IntValue count = new(1);
    public FloatValue strength = new(1f);
    public ClampedFloatValue blend = new(0f, 0f, 1f);
    public MinFloatValue size = new(2f, 1f);
    public VectorValue offset = new(Vector4.Zero);
    public ColorValue tint = new(Color.Black);
    public EnumValue<Quality> quality = new(Quality.Low);
    public TextureValue mask = new(null);
    public ClampedIntValue steps = new(3, 0, 7);
    public Vector3Value centre = new(Vector3.Zero);
    public QualityValue detail = new(Quality.Low);
}

public sealed class VolumeStackTests
{
    private readonly HeadlessEngine _host = new();

    /// <summary>
    /// Gives the new volume's profile a TestEffect and lets the callback fill it. The callback must
    /// also set Overridden, since a value without that flag is not blended.
    /// </summary>
    private Volume AddVolume(float weight, float priority, Action<TestEffect> set)
    {
        var volume = new SceneObject("volume", _host.Engine).AddComponent<Volume>();
        volume.Weight = weight;
        volume.Priority = priority;
        set(volume.Profile.Add<TestEffect>());
        return volume;
    }

    /// <summary>
    /// Blends anew on each call, so changes to volumes since the last call show in the result.
    /// </summary>
    private TestEffect Blended()
    {
        _host.Engine.Volumes.Blend();
        return _host.Engine.Volumes.Get<TestEffect>();
    }

    [Fact]
    public void Without_volumes_every_parameter_has_its_default()
    {
        TestEffect e = Blended();
        Assert.False(e.enabled.Value);
        Assert.Equal(1f, e.strength.Value);
        Assert.Equal(Quality.Low, e.quality.Value);
        Assert.All(e.Parameters, p => Assert.False(p.Overridden));
    }

    [Fact]
    public void Floats_vectors_and_colours_lerp_by_weight_and_the_rest_take_the_value()
    {
        // At weight 0.5 a lerp ends half-way from the default: strength goes from 1 towards 3 and
        // gives 2, centre from zero towards (2, 4, -6) and gives (1, 2, -3). Integers and enums
        // are not mixed, so count becomes 9, not 5.
        AddVolume(0.5f, 0, e =>
        {
            e.strength.Value = 3f; e.strength.Overridden = true;
            e.offset.Value = new Vector4(2); e.offset.Overridden = true;
            e.tint.Value = Color.White; e.tint.Overridden = true;
            e.count.Value = 9; e.count.Overridden = true;
            e.quality.Value = Quality.High; e.quality.Overridden = true;
            e.steps.Value = 6; e.steps.Overridden = true;
            e.centre.Value = new Vector3(2, 4, -6); e.centre.Overridden = true;
            e.detail.Value = Quality.High; e.detail.Overridden = true;
        });

        TestEffect b = Blended();

        Assert.Equal(2f, b.strength.Value);
        Assert.Equal(new Vector4(1), b.offset.Value);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), b.tint.Value);
        Assert.Equal(9, b.count.Value);
        Assert.Equal(Quality.High, b.quality.Value);
        Assert.Equal(6, b.steps.Value);
        Assert.Equal(new Vector3(1, 2, -3), b.centre.Value);
        Assert.Equal(Quality.High, b.detail.Value);
        Assert.False(b.blend.Overridden); // not overridden by the profile: stays at its default
    }

    /// <summary>
    /// 0.25 shows that any weight above 0 is enough; there is no threshold at one half.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.25f, true)]
    public void A_switch_and_a_texture_take_the_volume_value_only_above_weight_0(float weight, bool expected)
    {
        var texture = ImageTexture.Solid("mask", Color.White);
        AddVolume(weight, 0, e => { e.enabled.Value = true; e.enabled.Overridden = true; e.mask.Value = texture; e.mask.Overridden = true; });
        TestEffect b = Blended();
        Assert.Equal(expected, b.enabled.Value);
        Assert.Same(expected ? texture : null, b.mask.Value);
    }

    /// <summary>
    /// The ranges come from TestEffect: blend 0 to 1, size at least 1, steps 0 to 7. The middle row
    /// lies inside them and is unchanged; a size of 5 passes because that kind has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(1.7f, -3f, 9, 1f, 1f, 7)]
    [InlineData(0.4f, 5f, 4, 0.4f, 5f, 4)]
    [InlineData(-0.2f, 0.5f, -1, 0f, 1f, 0)]
    public void Clamped_and_minimum_kinds_limit_their_own_value(float blend, float size, int steps, float expectedBlend, float expectedSize, int expectedSteps)
    {
        var effect = new TestEffect();
        effect.blend.Value = blend;
        effect.size.Value = size;
        effect.steps.Value = steps;
        Assert.Equal(expectedBlend, effect.blend.Value);
        Assert.Equal(expectedSize, effect.size.Value);
        Assert.Equal(expectedSteps, effect.steps.Value);
    }

    [Fact]
    public void Higher_priority_applies_later_and_inactive_or_removed_volumes_are_ignored()
    {
        // The volume of priority 5 is added first, so blending in order of creation would end at
        // 4. By priority, 1 applies first and 5 then replaces it at full weight, giving 10.
        AddVolume(1f, 5, e => { e.strength.Value = 10f; e.strength.Overridden = true; });
        var low = AddVolume(1f, 1, e => { e.strength.Value = 4f; e.strength.Overridden = true; });
        Assert.Equal(10f, Blended().strength.Value);

        // With priority 9 this volume would apply last and give 99 if it were counted.
        var inactive = AddVolume(1f, 9, e => { e.strength.Value = 99f; e.strength.Overridden = true; });
        inactive.SceneObject.SetActive(false);
        Assert.Equal(10f, Blended().strength.Value);

        var component = inactive.Profile.Get<TestEffect>()!;
        // The object is made active again first, so only the component's own switch can keep 99
        // out.
        inactive.SceneObject.SetActive(true);
        component.Active = false; // a switched-off profile component is ignored too
        Assert.Equal(10f, Blended().strength.Value);

        // Loops over a copy, because destroying a volume's object takes the volume out of the
        // blend while the loop is still running.
        foreach (Volume v in _host.Engine.Volumes.Volumes.ToArray())
            SceneObject.DestroyNow(v.SceneObject);
        Assert.Equal(1f, Blended().strength.Value);
        Assert.True(low.IsDestroyed);
    }

    /// <summary>
    /// The cases are no profile, a profile without a list, and a list with a null entry before a
    /// valid one. In the last, the entry after the null must still apply.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("""{ "Components": null }""")]
    [InlineData("""{ "Components": [ null, { "$type": "Mirvo.Engine.Tests.Volumes.TestEffect", "strength": 3 } ] }""")]
    public void A_null_profile_list_or_entry_from_a_scene_file_does_not_break_blending(string profile)
    {
        // The profile is inserted as raw JSON, so the first case is a JSON null and not the text
        // "null".
        var host = SceneFiles.Load(
            "{ \"objects\": [ { \"name\": \"V\", \"components\": [ { \"type\": \"Mirvo.Engine.Volumes.Volume\", \"fields\": { \"Profile\": " + profile + " } } ] } ] }");

        host.Engine.Volumes.Blend();

        // The file gives no weight, so reaching the full 3 also relies on a new volume's weight
        // being 1.
        Assert.Equal(profile.Contains("strength") ? 3f : 1f, host.Engine.Volumes.Get<TestEffect>().strength.Value);
    }

    [Fact]
    public void Volumes_read_from_a_scene_file_keep_their_bounds()
    {
        // A bare value such as "blend": 4 counts as overridden, while the object form states the
        // override itself. Vectors are read from arrays and enums by name.
        var host = SceneFiles.Load("""
        { "objects": [ { "name": "Global Volume", "components": [ { "type": "Mirvo.Engine.Volumes.Volume", "fields": {
            "Weight": 0.5,
            "Profile": { "Components": [ { "$type": "Mirvo.Engine.Tests.Volumes.TestEffect",
              "blend": 4, "strength": { "override": true, "value": 3 }, "enabled": { "override": false, "value": true },
              "steps": 12, "centre": [2, 0, 4], "detail": "High" } ] } } } ] } ] }
        """);

        host.Engine.Volumes.Blend();
        TestEffect b = host.Engine.Volumes.Get<TestEffect>();

        // Values out of range are limited without a log message.
        Assert.Empty(host.Log.Entries);
        Assert.Equal(0.5f, b.blend.Value);   // clamped to 1 in the profile, then half-way from 0
        Assert.Equal(2f, b.strength.Value);
        Assert.False(b.enabled.Value);       // override off: not blended
        Assert.Equal(7, b.steps.Value);      // clamped to 7 in the profile; integers take the value above weight 0
        // Half-way from zero to (2, 0, 4).
        Assert.Equal(new Vector3(1, 0, 2), b.centre.Value);
        Assert.Equal(Quality.High, b.detail.Value);
    }
}
