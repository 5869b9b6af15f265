using Platform.Animation;
using B = Content.Characters.HumanoidBones;

namespace Content.Characters.Animation;

/// <summary>
/// Writing clips for the humanoid rig in body terms. Angles are degrees, as functions of normalised time:
/// an arm's raise goes from 0 (down at the side) through 90 (out sideways, the rest pose) to 180 (overhead); its
/// swing is about the body's side axis (positive brings a raised arm forward, a lowered arm back); its reach turns it
/// forward about the vertical; the elbow bends forward. A leg's lift brings the thigh forward, its knee bends the
/// shin back, its spread takes it outward. The right side is mirrored from the same values, so poses read alike.
/// </summary>
internal static class ClipKit
{
    public static Func<float, float> C(float value) => ClipCurves.Constant(value);

    public static Func<float, float> Sin(float amplitude, float offset = 0f, float cycles = 1f, float phase = 0f) =>
        ClipCurves.Sine(amplitude, cycles, phase, offset);

    public static Func<float, float> Keys(params (float Time, float Value)[] keys) => ClipCurves.Keys(keys);

    /// <summary>A clip that starts from the relaxed standing pose on every bone of the rig.</summary>
    public static AnimationClip Relaxed(string name, float duration, bool loop = true)
    {
        var clip = new AnimationClip(name, duration, loop);
        clip.Bone(B.Pelvis).RotateX(0f).MoveY(C(0f));
        clip.Bone(B.Spine1).RotateX(0f);
        clip.Bone(B.Neck).RotateX(0f);
        clip.Bone(B.Head).RotateX(0f);
        clip.Bone(B.LUpperArm).RotateX(0f);
        clip.Bone(B.RUpperArm).RotateX(0f);
        clip.Bone(B.LHand).RotateX(0f);
        clip.Bone(B.RHand).RotateX(0f);
        clip.Bone(B.LFoot).RotateX(0f);
        clip.Bone(B.RFoot).RotateX(0f);
        Arm(clip, left: true, raise: C(12f), elbow: C(12f));
        Arm(clip, left: false, raise: C(12f), elbow: C(12f));
        Leg(clip, left: true, lift: C(0f), knee: C(2f));
        Leg(clip, left: false, lift: C(0f), knee: C(2f));
        return clip;
    }

    /// <summary>A clip in which every bone keeps its rest pose: the T-pose.</summary>
    public static AnimationClip Rest(string name)
    {
        var clip = new AnimationClip(name, 1f);
        foreach (var bone in new[]
                 {
                     B.Pelvis, B.Spine1, B.Neck, B.Head, B.LClavicle, B.RClavicle, B.LUpperArm, B.RUpperArm, B.LForearm,
                     B.RForearm, B.LHand, B.RHand, B.LThigh, B.RThigh, B.LCalf, B.RCalf, B.LFoot, B.RFoot,
                 })
        {
            clip.Bone(bone).RotateX(0f).RotateY(0f).RotateZ(0f);
        }

        clip.Bone(B.Pelvis).MoveY(C(0f));
        return clip;
    }

    public static void Arm(AnimationClip clip, bool left, Func<float, float> raise, Func<float, float>? elbow = null, Func<float, float>? swing = null, Func<float, float>? reach = null)
    {
        var shoulder = clip.Bone(left ? B.LClavicle : B.RClavicle);
        shoulder.RotateZ(left ? t => 90f - raise(t) : t => raise(t) - 90f);
        if (swing is not null)
        {
            shoulder.RotateX(swing);
        }

        if (reach is not null)
        {
            shoulder.RotateY(left ? reach : t => -reach(t));
        }

        if (elbow is not null)
        {
            clip.Bone(left ? B.LForearm : B.RForearm).RotateY(left ? elbow : t => -elbow(t));
        }
    }

    public static void Leg(AnimationClip clip, bool left, Func<float, float> lift, Func<float, float>? knee = null, Func<float, float>? spread = null)
    {
        var hip = clip.Bone(left ? B.LThigh : B.RThigh);
        hip.RotateX(t => -lift(t));
        if (spread is not null)
        {
            hip.RotateZ(left ? t => -spread(t) : spread);
        }

        if (knee is not null)
        {
            clip.Bone(left ? B.LCalf : B.RCalf).RotateX(knee);
        }
    }

    /// <summary>Spine: lean forward, turn toward the left (about up), bend toward the right.</summary>
    public static void Spine(AnimationClip clip, Func<float, float>? lean = null, Func<float, float>? turn = null, Func<float, float>? bend = null)
    {
        var spine = clip.Bone(B.Spine1);
        Set(spine, lean, turn, bend);
    }

    /// <summary>Head: nod down, turn, tilt.</summary>
    public static void Head(AnimationClip clip, Func<float, float>? nod = null, Func<float, float>? turn = null, Func<float, float>? tilt = null) =>
        Set(clip.Bone(B.Head), nod, turn, tilt);

    /// <summary>Hips: raise or lower the whole body, move it forward, pitch it forward, turn and rock it.</summary>
    public static void Hips(AnimationClip clip, Func<float, float>? lift = null, Func<float, float>? pitch = null, Func<float, float>? turn = null, Func<float, float>? rock = null, Func<float, float>? forward = null)
    {
        var pelvis = clip.Bone(B.Pelvis);
        if (lift is not null)
        {
            pelvis.MoveY(lift);
        }

        if (forward is not null)
        {
            pelvis.MoveZ(forward);
        }

        Set(pelvis, pitch, turn, rock);
    }

    private static void Set(BoneTrack track, Func<float, float>? x, Func<float, float>? y, Func<float, float>? z)
    {
        if (x is not null)
        {
            track.RotateX(x);
        }

        if (y is not null)
        {
            track.RotateY(y);
        }

        if (z is not null)
        {
            track.RotateZ(z);
        }
    }
}
