using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using System.Runtime.Serialization.Formatters.Binary;

/// <summary>
/// The .NET binary formatter, for checking the game's save files against it. Its stand-in save
/// classes carry the game's library name, so they live in a load context of their own.
/// </summary>
public static class ReferenceSerializer
{
    static readonly Lazy<Assembly> classes = new(() =>
    {
        // The path is read from metadata built into the test assembly; Single throws if the key is
        // missing or repeated.
        var path = typeof(ReferenceSerializer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveReferenceAssembly").Value!;
        return new AssemblyLoadContext("save-reference").LoadFromAssemblyPath(Path.GetFullPath(path));
    });

    static Type Type(string name) => classes.Value.GetType(name, throwOnError: true)!;

    public static byte[] Serialize(object graph)
    {
        using var memory = new MemoryStream();
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(memory, graph);
#pragma warning restore SYSLIB0011
        return memory.ToArray();
    }

    /// <summary>The reference's own record with every value of the game's record copied over.</summary>
    public static object Mirror(SaveFile game)
    {
        var reference = Activator.CreateInstance(Type("SaveFile"))!;
        foreach (var field in typeof(SaveFile).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var target = reference.GetType().GetField(field.Name)!;
            var value = field.GetValue(game);
            switch (value)
            {
                case List<MissionProgress> missions:
                    var list = (IList)target.GetValue(reference)!;
                    for (int i = 0; i < missions.Count; i++) CopyFields(missions[i], list[i]!);
                    break;
                case ItemInfo[] items:
                    var array = Array.CreateInstance(Type("ItemInfo"), items.Length);
                    for (int i = 0; i < items.Length; i++)
                    {
                        // The arguments only satisfy the constructor; CopyFields then overwrites
                        // the public fields the two classes share.
                        var item = Activator.CreateInstance(Type("ItemInfo"), 0, 0, Enum.ToObject(Type("ItemInfo+UnlockType"), 1))!;
                        CopyFields(items[i], item);
                        array.SetValue(item, i);
                    }
                    target.SetValue(reference, array);
                    break;
                case int[] ints:
                    // A copy, so the mirror does not share its array with the game's record.
                    target.SetValue(reference, ints.ToArray());
                    break;
                default:
                    target.SetValue(reference, value);
                    break;
            }
        }
        return reference;
    }

    static void CopyFields(object from, object to)
    {
        foreach (var field in from.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var target = to.GetType().GetField(field.Name)!;
            var value = field.GetValue(from)!;
            target.SetValue(to, value is Enum ? Enum.ToObject(target.FieldType, Convert.ToInt32(value)) : value);
        }
    }
}
