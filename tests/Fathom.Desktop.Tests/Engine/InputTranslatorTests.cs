/*
 * Checks how InputTranslator turns the host's keyboard and pointer state into the engine's input.
 * KeyMap itself supplies the cases for the key theory, so a new pair is tested without a change
 * here, while another test holds the map against the Key enum.
 */
using Fathom.Desktop.Engine;
using Fathom.Desktop.Input;
using Microsoft.Xna.Framework.Input;
using HostInput = Fathom.Desktop.Input.InputSnapshot;

namespace Fathom.Desktop.Tests.Engine;

public class InputTranslatorTests
{
    public static TheoryData<Keys, Key> EveryEngineKey()
    {
        var data = new TheoryData<Keys, Key>();
        foreach (var (host, engine) in InputTranslator.KeyMap)
            data.Add(host, engine);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEngineKey))]
    public void Each_engine_key_is_held_while_its_host_key_is_down(Keys host, Key engine)
    {
        var keys = InputTranslator.Translate(With(new KeyboardState(host))).KeysHeld;
        Assert.Equal([engine], keys!);
    }

    [Fact]
    public void The_map_covers_every_engine_key_once()
    {
        // The sorted lists differ if an engine key is missing or mapped twice; the next check
        // rules out one host key serving two engine keys.
        Assert.Equal(Enum.GetValues<Key>().Order(), InputTranslator.KeyMap.Select(k => k.Engine).Order());
        Assert.Equal(InputTranslator.KeyMap.Count, InputTranslator.KeyMap.Select(k => k.Host).Distinct().Count());
    }

    [Fact]
    public void Keys_the_engine_does_not_know_are_left_out_and_the_pointer_passes_through()
    {
        var input = new HostInput(
            new PointerState(new Microsoft.Xna.Framework.Vector2(321.5f, 1700), IsDown: true, Pressed: false, Released: false, IsOverFrame: true),
            new KeyboardSnapshot(new KeyboardState(Keys.Q, Keys.LeftShift, Keys.Space, Keys.F11), default), HasFocus: true);

        var translated = InputTranslator.Translate(input);

        Assert.True(translated.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(321.5f, 1700), translated.PointerPosition);
        // Q and LeftShift have no engine key and drop out. Sorting keeps the check independent of
        // the order in the result.
        Assert.Equal(new[] { Key.Space, Key.F11 }, translated.KeysHeld!.Order());
        // With no key down the result is null, not an empty collection, so readers must allow for
        // null.
        Assert.Null(InputTranslator.Translate(With(default)).KeysHeld);
    }

    private static HostInput With(KeyboardState keys) => new(default, new KeyboardSnapshot(keys, default), true);
}
