/*
 * Checks that a pool slot hands out its copies in rotation, and that one-shot sounds borrow a copy
 * for as long as their clip lasts. Tests describe slots as a size and a template, and Build puts
 * them on a pool component and steps one frame before anything is taken. The sound tests call
 * PlayAudioAtPos, which is passed no pool and returns null when none has been built, so Build has
 * to come before the first sound.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Weapons;

/// <summary>The pool hands copies out in turn, never hands out a dead one, and one-shot sounds last their clip.</summary>
public class ObjectPoolTests : EngineTest
{
    private ZenkObjectPool pool = null!;

    /// <summary>
    /// A slot's place in the argument list is the index later passed to SpawnPooledObj and
    /// RecyclePooledObj.
    /// </summary>
    private ZenkObjectPool Build(params MultiDimensionalPool[] slots)
    {
        pool = new SceneObject("Pool").AddComponent<ZenkObjectPool>(p => p.objRegistry = slots.ToList());
        Frames(1);
        return pool;
    }

    private static MultiDimensionalPool Slot(string name, int size) =>
        new() { poolSize = size, slotTemplate = new Template(name, () => new SceneObject(name)) };

    /// <summary>
    /// The timer is given the sound source on its own object, and that source does not start on
    /// waking, so a copy stays silent until a clip is played on it.
    /// </summary>
    private static MultiDimensionalPool AudioSlot(int size) => new()
    {
        poolSize = size,
        slotTemplate = new Template("Temp Audio", () =>
        {
            var o = new SceneObject("Temp Audio");
            var s = o.AddComponent<SoundSource>(x => x.PlayOnWake = false);
            o.AddComponent<TempAudioTimer>(t => t.aSource = s);
            return o;
        }),
    };

    [Fact]
    public void Copies_are_handed_out_in_turn_and_returning_one_keeps_the_turn()
    {
        Build(Slot("Sound", 1), Slot("Hole", 3));
        var copies = pool.objRegistry[1].pooledObjs;
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        var a = pool.SpawnPooledObj(1, new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = pool.SpawnPooledObj(1, Vector3.Zero, Quaternion.Identity)!;
        pool.RecyclePooledObj(1, a);
        var c = pool.SpawnPooledObj(1, Vector3.Zero, Quaternion.Identity)!;
        var d = pool.SpawnPooledObj(1, new Vector3(5, 0, 0), Quaternion.Identity)!;
        // With three copies the turn runs 0, 1, 2, 0. Copy 0 was returned before the third call,
        // yet that call still gives copy 2, so returning does not move a copy to the front.
        Assert.Equal(new[] { copies[0], copies[1], copies[2], copies[0] }, new[] { a, b, c, d });
        Assert.True(d.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), d.Placement.Position);
        pool.RecyclePooledObj(0, b);
        Assert.True(b.ActiveSelf); // not of that slot: left alone
    }

    [Fact]
    public void Unknown_or_empty_slots_hand_out_nothing()
    {
        // Slot 0 has a size but no template, 7 lies past the end and -1 before the start. Each
        // gives null and does not throw.
        Build(new MultiDimensionalPool { poolSize = 4 }, Slot("Hole", 2));
        Assert.Null(pool.SpawnPooledObj(0, Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.SpawnPooledObj(7, Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.SpawnPooledObj(-1, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_copy_destroyed_with_what_it_was_stuck_to_is_built_again()
    {
        Build(Slot("Hole", 2));
        var first = pool.SpawnPooledObj(0, Vector3.Zero, Quaternion.Identity)!;
        var crate = new SceneObject("Crate");
        // Parenting the copy to the crate makes it go down with the crate, behind the pool's back.
        first.SetParent(crate);
        SceneObject.Destroy(crate);
        Frames(1);
        // The variable still holds a reference, but a destroyed object converts to false.
        Assert.False(first);
        // This takes copy 1, so that the next call wraps round to the dead copy 0.
        pool.SpawnPooledObj(0, Vector3.Zero, Quaternion.Identity);
        var again = pool.SpawnPooledObj(0, Vector3.One, Quaternion.Identity)!;
        Assert.True(again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal("Hole", again.Name);
        // The rebuilt copy takes the dead one's place in the list, so the rotation keeps its
        // length and order.
        Assert.Same(again, pool.objRegistry[0].pooledObjs[0]);
    }

    [Fact]
    public void A_one_shot_sound_plays_once_and_its_object_goes_off_after_the_clip()
    {
        Build(AudioSlot(2));
        // Half of SampleRate in samples is half a second, so the object is still on at 0.4 s and
        // off at 0.6 s.
        var clip = new SoundClip("tone", new float[SoundMixer.SampleRate / 2]);
        var source = PlayAudioAtPos.PlayClipAt(clip, new Vector3(3, 0, 0), 0.75f)!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Volume);
        Assert.Equal(new Vector3(3, 0, 0), source.Placement.Position);
        RunFor(0.4f);
        Assert.True(source.Object.ActiveSelf);
        RunFor(0.2f);
        Assert.False(source.Object.ActiveSelf);
    }

    [Fact]
    public void A_sound_object_taken_again_while_it_plays_lasts_for_the_new_sound()
    {
        // A single copy forces the second sound onto the object that is still playing the first.
        Build(AudioSlot(1));
        var shortClip = new SoundClip("short", new float[SoundMixer.SampleRate / 2]);
        var longClip = new SoundClip("long", new float[SoundMixer.SampleRate * 2]);
        PlayAudioAtPos.PlayClipAt(shortClip, Vector3.Zero, 1f);
        RunFor(0.3f);
        var source = PlayAudioAtPos.PlayClipAt(longClip, Vector3.Zero, 1f)!;
        // The short clip would end at 0.5 s. The long one starts at 0.3 s and ends at 2.3 s, so
        // the object must be on at 1.3 s and off at 2.5 s.
        RunFor(1f);
        Assert.True(source.Object.ActiveSelf, "the old sound's timer cut the new one short");
        Assert.True(source.IsPlaying);
        RunFor(1.2f);
        Assert.False(source.Object.ActiveSelf);
    }

    [Fact]
    public void Without_a_pool_or_a_clip_nothing_plays()
    {
        // Build has not run yet, so this call finds no pool. The second has a pool but no clip.
        Assert.Null(PlayAudioAtPos.PlayClipAt(new SoundClip("x", new float[10]), Vector3.Zero, 1f));
        Build(AudioSlot(1));
        Assert.Null(PlayAudioAtPos.PlayClipAt(null, Vector3.Zero, 1f));
    }
}
