using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Platform;
using Platform.Scenes;

namespace Desktop.Replay;

/// <summary>
/// A short hash of the game's state: the frame, the state on top, the climber's position and load, every stored
/// profile value, and every live scene object's name, activity and world position. Two runs that end with the
/// same digest ended in the same place; floats go in by their bits, so nothing is rounded away.
/// </summary>
public static class StateDigest
{
    public static string Of(Engine engine)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var scratch = new byte[8];

        void Text(string text)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(text));
            hash.AppendData([0]);
        }

        void Int(long value)
        {
            BinaryPrimitives.WriteInt64LittleEndian(scratch, value);
            hash.AppendData(scratch);
        }

        void Vector(System.Numerics.Vector3 v)
        {
            Int(BitConverter.SingleToInt32Bits(v.X));
            Int(BitConverter.SingleToInt32Bits(v.Y));
            Int(BitConverter.SingleToInt32Bits(v.Z));
        }

        Int(engine.Time.FrameCount);
        Text(GameManager.instance?.topState?.GetName() ?? "-");
        if (TrackManager.instance?.manCharacter is { } man && !man.IsDestroyed)
        {
            Vector(man.Transform.Position);
            Int((long)man.characterState);
            Int(BitConverter.SingleToInt32Bits(man.realWeight));
        }

        var keys = new List<string>(engine.Preferences.Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var value = engine.Preferences.Values[key];
            Text(key);
            Int((long)value.Kind);
            Int(value.Int);
            Int(BitConverter.SingleToInt32Bits(value.Float));
            Text(value.String ?? string.Empty);
        }

        foreach (var scene in engine.Scenes.Loaded)
        {
            Text(scene.Name);
            foreach (var root in scene.Roots)
            {
                Tree(root);
            }
        }

        void Tree(SceneObject obj)
        {
            Text(obj.Name);
            Int(obj.ActiveSelf ? 1 : 0);
            Vector(obj.Transform.Position);
            foreach (var child in obj.Transform.Children)
            {
                Tree(child.SceneObject);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }
}
