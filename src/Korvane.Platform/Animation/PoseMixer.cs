/*
 * Mixes sampled animation clips into the placement and component members of one object tree. Bind
 * resolves a clip's tracks to channel indices, making channels as new targets turn up, and the
 * binding holds until the clip's version or the mixer's generation changes. In a pass, Add sums
 * the clips of one layer, EndLayer folds that layer into the pass totals, and after the lowest
 * layer Apply writes the totals and clears them. These steps share parallel arrays indexed by
 * channel, so a layer left open at Apply would carry its sums into the next pass.
 */
using System.Numerics;

namespace Korvane.Platform.Animation;

/// <summary>
/// Blends sampled clips into the properties of one object tree and writes the result.
/// Every animated value is a channel: a scalar (a position or scale axis, a component member)
/// or a whole rotation. Clips are added layer by layer from the highest layer down; within a
/// layer the weights of the clips driving a channel are normalised when they add up to more
/// than 1, and a layer takes its share of what the layers above left over. A channel no clip
/// drove this pass (no weight) is not written.
/// </summary>
internal sealed class PoseMixer
{
    private readonly SceneObject root;
    /// <summary>
    /// boneIndex holds each bone's position in this list, so bones are appended and both
    /// collections are cleared together in Reset. Objects are keyed by reference, which keeps two
    /// objects apart even if they compare equal.
    /// </summary>
    private readonly List<Bone> bones = new();
    private readonly Dictionary<SceneObject, int> boneIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by component and member name, so clips that animate the same member add into one
    /// channel and blend instead of overwriting each other.
    /// </summary>
    private readonly Dictionary<(Component, string), int> memberIndex = new();
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warned = new();

    /// <summary>
    /// Scalar arrays are indexed by channel and resized together in AddScalar; scalarCount tells
    /// how many entries are in use. An entry without a setter is a position or scale axis, which
    /// Apply writes through its bone.
    /// </summary>
    private ScalarChannel[] scalars = new ScalarChannel[8];
    private int scalarCount;
    /// <summary>
    /// sLayerAcc and sLayerWeight gather value times weight, and weight, for the open layer;
    /// EndLayer moves them into sAcc and sWeight, the totals of the pass. sRemain is the share
    /// still free for lower layers: it starts at 1 and falls towards 0.
    /// </summary>
    private float[] sAcc = new float[8], sWeight = new float[8], sRemain = new float[8], sLayerAcc = new float[8], sLayerWeight = new float[8];

    /// <summary>
    /// The object's rotation when its channel was made, kept both as a quaternion and as Euler
    /// angles because a track can be of either kind. It stays fixed until Reset, so poses written
    /// later do not shift it.
    /// </summary>
    private Quaternion[] rotRest = new Quaternion[4];
    private Vector3[] rotRestEuler = new Vector3[4];
    private int rotCount;
    private Vector4[] rAcc = new Vector4[4], rLayerAcc = new Vector4[4];
    private float[] rWeight = new float[4], rRemain = new float[4], rLayerWeight = new float[4];

    /// <summary>
    /// Set by Add and cleared by EndLayer, so a layer that added nothing closes without a walk over
    /// the channels.
    /// </summary>
    private bool layerTouched;

    public PoseMixer(SceneObject root)
    {
        this.root = root;
        // Entries not yet in use must hold 1 as well, so that a channel made later starts with its
        // full share free. With the default of 0 it would take no weight and Apply would skip it.
        Array.Fill(sRemain, 1f);
        Array.Fill(rRemain, 1f);
    }

    /// <summary>Bumped when every binding is dropped (after a hierarchy change), so holders rebind.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Holds the channel index of every placement axis and of the rotation for one object; -1 marks
    /// those that no bound clip has asked for.
    /// </summary>
    private sealed class Bone(SceneObject obj)
    {
        public readonly SceneObject Object = obj;
        public int PosX = -1, PosY = -1, PosZ = -1, ScaleX = -1, ScaleY = -1, ScaleZ = -1, Rotation = -1;
    }

    private struct ScalarChannel
    {
        public Component? Component;
        public MemberSetter? Setter;
    }

    // ----- binding -----

    /// <summary>The binding of a clip to this tree, reusing <paramref name="cached"/> while it is still valid.</summary>
    public ClipBinding Bind(AnimationClip clip, ClipBinding? cached)
    {
        if (cached is not null && cached.Clip == clip && cached.Generation == Generation && cached.Version == clip.Version)
            return cached;
        if (bindings.TryGetValue(clip, out var known) && known.Generation == Generation && known.Version == clip.Version)
            return known;
        var binding = Build(clip);
        // Replaces a stale entry for the same clip. Channels made for the old binding stay and are
        // found again by object or member, so the bindings of other clips keep their indices.
        bindings[clip] = binding;
        return binding;
    }

    /// <summary>Forgets every binding and channel; the next pass binds again from the current tree.</summary>
    public void Reset()
    {
        // The accumulators are not cleared here. Apply clears them up to the two counts, which
        // drop to 0 below, so a reset belongs between passes: after Apply and before the next Add.
        bones.Clear();
        boneIndex.Clear();
        memberIndex.Clear();
        bindings.Clear();
        warned.Clear();
        scalarCount = 0;
        rotCount = 0;
        // Bindings that callers still hold carry the old generation and are refused by Bind; their
        // indices could now belong to other targets.
        Generation++;
    }

    private ClipBinding Build(AnimationClip clip)
    {
        var layout = clip.Layout;
        // Paths are resolved once and tracks refer to them by index. An empty path is the root
        // itself. A path that is not found leaves null here, and its tracks get channel -1, which
        // Add skips.
        var targets = new SceneObject?[layout.Paths.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var path = layout.Paths[i];
            targets[i] = path.Length == 0 ? root : root.FindChild(path);
            if (targets[i] is null)
                WarnOnce($"{clip.Name}|{path}", $"'{root.Name}': clip '{clip.Name}' animates '{path}', which is not under it; those curves are skipped.");
        }

        var scalarChannels = new int[layout.Scalars.Length];
        for (int i = 0; i < scalarChannels.Length; i++)
        {
            var track = layout.Scalars[i];
            var target = targets[track.Path];
            scalarChannels[i] = target is null ? -1
                : track.Property.IsPlacement ? PlacementChannel(target, track.Property.Placement)
                : MemberChannel(clip, target, track.Property);
        }

        var rotationChannels = new int[layout.Rotations.Length];
        for (int i = 0; i < rotationChannels.Length; i++)
        {
            var target = targets[layout.Rotations[i].Path];
            rotationChannels[i] = target is null ? -1 : RotationChannel(target);
        }
        return new ClipBinding(clip, layout, clip.Version, Generation, scalarChannels, rotationChannels);
    }

    private Bone BoneOf(SceneObject obj)
    {
        if (boneIndex.TryGetValue(obj, out int index)) return bones[index];
        var bone = new Bone(obj);
        boneIndex[obj] = bones.Count;
        bones.Add(bone);
        return bone;
    }

    private int PlacementChannel(SceneObject obj, PlacementProperty property)
    {
        var bone = BoneOf(obj);
        // A ref local: it starts on PosX and the switch moves it to another axis, so the
        // assignment after the switch lands in the bone's own field. PositionX therefore needs no
        // case.
        ref int slot = ref bone.PosX;
        switch (property)
        {
            case PlacementProperty.PositionY: slot = ref bone.PosY; break;
            case PlacementProperty.PositionZ: slot = ref bone.PosZ; break;
            case PlacementProperty.ScaleX: slot = ref bone.ScaleX; break;
            case PlacementProperty.ScaleY: slot = ref bone.ScaleY; break;
            case PlacementProperty.ScaleZ: slot = ref bone.ScaleZ; break;
        }
        if (slot < 0) slot = AddScalar(default);
        return slot;
    }

    private int MemberChannel(AnimationClip clip, SceneObject obj, AnimatedProperty property)
    {
        var type = property.ComponentType!;
        var member = property.Member!;
        var component = obj.GetComponent(type);
        if (component is null)
        {
            WarnOnce($"{clip.Name}|{obj.Name}|{type.Name}", $"'{obj.Name}' has no {type.Name}, which clip '{clip.Name}' animates; that curve is skipped.");
            return -1;
        }
        // The lookup goes by the component's runtime type, which may derive from the type the clip
        // names.
        var setter = MemberSetters.Find(component.GetType(), member);
        if (setter is null)
        {
            WarnOnce($"{clip.Name}|{type.Name}.{member}", $"{type.Name} has no public float, int or bool field or property named {member}, which clip '{clip.Name}' animates; that curve is skipped.");
            return -1;
        }
        if (memberIndex.TryGetValue((component, member), out int index)) return index;
        index = AddScalar(new ScalarChannel { Component = component, Setter = setter });
        memberIndex[(component, member)] = index;
        return index;
    }

    private int RotationChannel(SceneObject obj)
    {
        var bone = BoneOf(obj);
        if (bone.Rotation >= 0) return bone.Rotation;
        // All rotation arrays must grow together, since one index addresses them all. Resize
        // zeroes the new entries, which suits the sums, but rRemain needs 1: growing from 4 to 8
        // fills entries 4 to 7.
        if (rotCount == rotRest.Length)
        {
            int size = rotCount * 2;
            Array.Resize(ref rotRest, size);
            Array.Resize(ref rotRestEuler, size);
            Array.Resize(ref rAcc, size);
            Array.Resize(ref rLayerAcc, size);
            Array.Resize(ref rWeight, size);
            Array.Resize(ref rLayerWeight, size);
            Array.Resize(ref rRemain, size);
            Array.Fill(rRemain, 1f, rotCount, size - rotCount);
        }
        int index = rotCount++;
        // The rest rotation fills the axes a clip leaves without a curve.
        rotRest[index] = obj.Placement.LocalRotation;
        rotRestEuler[index] = Rotations.ToEuler(rotRest[index]);
        bone.Rotation = index;
        return index;
    }

    private int AddScalar(ScalarChannel channel)
    {
        // Channels are appended, so an index handed out stays valid until Reset. As with
        // rotations, the new part of sRemain has to be set to 1.
        if (scalarCount == scalars.Length)
        {
            int size = scalarCount * 2;
            Array.Resize(ref scalars, size);
            Array.Resize(ref sAcc, size);
            Array.Resize(ref sWeight, size);
            Array.Resize(ref sLayerAcc, size);
            Array.Resize(ref sLayerWeight, size);
            Array.Resize(ref sRemain, size);
            Array.Fill(sRemain, 1f, scalarCount, size - scalarCount);
        }
        scalars[scalarCount] = channel;
        return scalarCount++;
    }

    private void WarnOnce(string key, string message)
    {
        // Add returns true for a new key, so a missing target is reported once and not at every
        // rebinding; Reset makes it reportable again.
        if (warned.Add(key)) Log.Warn(message);
    }

    // ----- mixing -----

    /// <summary>Adds a clip sampled at <paramref name="time"/> (seconds into the clip) to the current layer.</summary>
    public void Add(ClipBinding binding, float time, float weight)
    {
        // The negated test also turns away NaN, which would otherwise spread into the sums of
        // every channel the clip drives.
        if (!(weight > 0f)) return;
        layerTouched = true;
        var layout = binding.Layout;
        var tracks = layout.Scalars;
        var channels = binding.Scalars;
        for (int i = 0; i < tracks.Length; i++)
        {
            int ch = channels[i];
            if (ch < 0) continue;
            // The sum is divided by the weight in EndLayer, not here. Values 10 and 20, both at
            // weight 0.75, leave 22.5 and 1.5, which gives 15.
            sLayerAcc[ch] += tracks[i].Curve.Evaluate(time) * weight;
            sLayerWeight[ch] += weight;
        }

        var rotations = layout.Rotations;
        var rotChannels = binding.Rotations;
        for (int i = 0; i < rotations.Length; i++)
        {
            int ch = rotChannels[i];
            if (ch < 0) continue;
            var q = SampleRotation(in rotations[i], ch, time);
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            // Quaternions q and -q are the same turn; keep every sample on one side so they add up.
            if (Vector4.Dot(v, rLayerAcc[ch]) < 0f) v = -v;
            rLayerAcc[ch] += v * weight;
            rLayerWeight[ch] += weight;
        }
    }

    private Quaternion SampleRotation(in RotationTrack track, int ch, float time)
    {
        if (track.IsQuaternion)
        {
            // Components are sampled one by one, so the result is seldom of unit length and has to
            // be normalised. A length near zero, or NaN, has no usable direction and falls back to
            // the rest rotation.
            var rest = rotRest[ch];
            var q = new Quaternion(
                track.X?.Evaluate(time) ?? rest.X,
                track.Y?.Evaluate(time) ?? rest.Y,
                track.Z?.Evaluate(time) ?? rest.Z,
                track.W?.Evaluate(time) ?? rest.W);
            float length = q.Length();
            return length > 1e-6f ? Quaternion.Multiply(q, 1f / length) : rest;
        }
        var euler = rotRestEuler[ch];
        float pitch = track.X?.Evaluate(time) ?? euler.X;
        float yaw = track.Y?.Evaluate(time) ?? euler.Y;
        float roll = track.Z?.Evaluate(time) ?? euler.Z;
        return FromEuler(pitch, yaw, roll);
    }

    /// <summary>
    /// The world's Euler convention (yaw about up · pitch about right · roll about forward, roll
    /// applied first) in single precision: the per-bone hot path of every pose.
    /// </summary>
    private static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        // Angles come in degrees, and a quaternion takes the sine and cosine of half the angle. A
        // pitch of 90 alone gives X and W of about 0.707, with Y and Z at 0.
        const float half = MathX.Deg2Rad * 0.5f;
        var (sp, cp) = MathF.SinCos(pitch * half);
        var (sy, cy) = MathF.SinCos(yaw * half);
        var (sr, cr) = MathF.SinCos(roll * half);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Closes the current layer: it takes <paramref name="layerWeight"/> of what the layers above left.</summary>
    public void EndLayer(float layerWeight)
    {
        if (!layerTouched) return;
        layerTouched = false;
        layerWeight = MathX.Clamp01(layerWeight);
        for (int ch = 0; ch < scalarCount; ch++)
        {
            float sum = sLayerWeight[ch];
            if (sum <= 0f) continue;
            float value = sLayerAcc[ch] / sum;
            // A weight sum above 1 counts as 1, while a smaller one leaves the rest to lower
            // layers. With sum 1.5, value 15 and layer weight 0.25, the top layer takes 0.25 and
            // adds 3.75; a full base layer with value 5 then takes 0.75 and adds 3.75, so the
            // channel ends at 7.5.
            float take = sRemain[ch] * MathF.Min(sum, 1f) * layerWeight;
            sAcc[ch] += value * take;
            sWeight[ch] += take;
            sRemain[ch] -= take;
            sLayerAcc[ch] = 0f;
            sLayerWeight[ch] = 0f;
        }
        for (int ch = 0; ch < rotCount; ch++)
        {
            float sum = rLayerWeight[ch];
            if (sum <= 0f) continue;
            var v = rLayerAcc[ch];
            float length = v.Length();
            // Cleared before the length test, so samples that cancel out do not leak into the next
            // layer.
            rLayerAcc[ch] = default;
            rLayerWeight[ch] = 0f;
            // Opposed samples can sum to nearly nothing. The layer then takes no share, and what
            // remains stays free for the layers below.
            if (!(length > 1e-9f)) continue;
            v /= length;
            // Same-side rule as in Add, here against the total of the higher layers.
            if (Vector4.Dot(v, rAcc[ch]) < 0f) v = -v;
            float take = rRemain[ch] * MathF.Min(sum, 1f) * layerWeight;
            rAcc[ch] += v * take;
            rWeight[ch] += take;
            rRemain[ch] -= take;
        }
    }

    /// <summary>Writes every channel that received weight, then clears the pass.</summary>
    public void Apply()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var obj = bone.Object;
            // Bones of destroyed objects stay in the list until Reset, so they are passed over
            // here.
            if (obj.IsDestroyed) continue;
            var placement = obj.Placement;

            bool moved = Has(bone.PosX) | Has(bone.PosY) | Has(bone.PosZ);
            bool turned = bone.Rotation >= 0 && rWeight[bone.Rotation] > 0f;
            if (moved || turned)
            {
                // Position and rotation go out in one call, so whichever of them was not animated
                // is read back first and written unchanged. Axes without weight keep their current
                // value in the same way.
                var position = placement.LocalPosition;
                if (moved)
                {
                    position.X = Read(bone.PosX, position.X);
                    position.Y = Read(bone.PosY, position.Y);
                    position.Z = Read(bone.PosZ, position.Z);
                }
                var rotation = placement.LocalRotation;
                if (turned)
                {
                    var v = rAcc[bone.Rotation];
                    float length = v.Length();
                    // Dividing by the length both restores unit length and makes up for a total
                    // weight below 1. If the layers cancelled out, the current rotation stays.
                    if (length > 1e-9f) rotation = new Quaternion(v.X / length, v.Y / length, v.Z / length, v.W / length);
                }
                placement.SetLocalPositionAndRotation(position, rotation);
            }

            if (Has(bone.ScaleX) | Has(bone.ScaleY) | Has(bone.ScaleZ))
            {
                var scale = placement.LocalScale;
                scale.X = Read(bone.ScaleX, scale.X);
                scale.Y = Read(bone.ScaleY, scale.Y);
                scale.Z = Read(bone.ScaleZ, scale.Z);
                placement.LocalScale = scale;
            }
        }

        for (int ch = 0; ch < scalarCount; ch++)
        {
            ref var channel = ref scalars[ch];
            // Channels without a setter were written by the bone loop above.
            if (channel.Setter is null || !(sWeight[ch] > 0f)) continue;
            var component = channel.Component!;
            if (component.IsDestroyed) continue;
            channel.Setter.Set(component, sAcc[ch] / sWeight[ch]);
        }

        // Runs for skipped and destroyed targets too, so every pass starts from zero sums and a
        // full remaining share. The layer sums are not touched, as EndLayer has already emptied
        // them.
        Array.Clear(sAcc, 0, scalarCount);
        Array.Clear(sWeight, 0, scalarCount);
        Array.Fill(sRemain, 1f, 0, scalarCount);
        Array.Clear(rAcc, 0, rotCount);
        Array.Clear(rWeight, 0, rotCount);
        Array.Fill(rRemain, 1f, 0, rotCount);
    }

    private bool Has(int ch) => ch >= 0 && sWeight[ch] > 0f;

    // What is left below full weight is filled in proportion (a lone clip at half weight still shows fully).
    private float Read(int ch, float current) => ch >= 0 && sWeight[ch] > 0f ? sAcc[ch] / sWeight[ch] : current;
}

/// <summary>A clip resolved against one object tree: the channel each of its tracks feeds (-1 when unbound).</summary>
internal sealed class ClipBinding(AnimationClip clip, ClipLayout layout, int version, int generation, int[] scalars, int[] rotations)
{
    /// <summary>
    /// Scalars and Rotations run parallel to the track arrays of Layout. The layout is kept with
    /// them so that Add walks the tracks the indices were made for.
    /// </summary>
    public readonly AnimationClip Clip = clip;
    public readonly ClipLayout Layout = layout;
    public readonly int Version = version;
    public readonly int Generation = generation;
    public readonly int[] Scalars = scalars;
    public readonly int[] Rotations = rotations;
}
