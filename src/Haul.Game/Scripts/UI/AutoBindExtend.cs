using System.Globalization;
using System.Reflection;

namespace Haul;

/// <summary>Marks a field that <see cref="AutoBindExtend.AutoBind(object, Transform)"/> fills from a node of the template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoBindAttribute : Attribute
{
    public AutoBindAttribute() { }

    public AutoBindAttribute(string name) => Name = name;

    /// <summary>The node to bind; null binds "@" + the field name ("" binds the root itself).</summary>
    public string? Name { get; set; }
}

/// <summary>
/// Binds marked fields to named nodes: a field <c>_btnOk</c> binds the node "@BtnOk" anywhere below
/// the root, except below nodes whose name starts with "#" (sub-templates bind their own nodes;
/// "#@Name" itself is found as "@Name").
/// </summary>
public static class AutoBindExtend
{
    static readonly Dictionary<Type, (FieldInfo Field, string Node)[]> Fields = new();

    static AutoBindExtend() => Statics.OnReset(() => { lock (Fields) Fields.Clear(); });

    /// <summary>Binds a component's marked fields against its own transform.</summary>
    public static void AutoBind(this Component target) => AutoBind(target, target.transform);

    /// <summary>Binds a screen's marked fields against its instance (call it first in <c>OnBind</c>).</summary>
    public static void AutoBind(this UIPanel panel) => AutoBind(panel, panel.Go!.transform);

    public static void AutoBind(object target, Transform root) => AutoBind(target, target.GetType(), root);

    /// <summary>
    /// Binds the marked fields that <paramref name="declaring"/> declares, for a row class whose subclass
    /// shares its nodes (each class binds only the fields it declares itself).
    /// </summary>
    public static void AutoBind(this Component target, Type declaring) => AutoBind(target, declaring, target.transform);

    /// <summary>Binds the marked fields that <paramref name="declaring"/> declares, for a screen base class with fields of its own.</summary>
    public static void AutoBind(this UIPanel panel, Type declaring) => AutoBind(panel, declaring, panel.Go!.transform);

    static void AutoBind(object target, Type declaring, Transform root)
    {
        if (!declaring.IsInstanceOfType(target)) throw new ArgumentException($"{target.GetType().Name} is not a {declaring.Name}", nameof(declaring));
        var nodes = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = root };
        Collect(root, nodes);
        foreach (var (field, name) in FieldsOf(declaring))
        {
            if (!nodes.TryGetValue(name, out var node))
            {
                Log.Error("[UIBinder] 未找到节点: " + name + " (Field: " + field.Name + ")");
                continue;
            }
            var type = field.FieldType;
            object? value = type == typeof(SceneObject) ? node.sceneObject
                : type == typeof(Transform) ? node
                : node.sceneObject.GetComponent(type);
            field.SetValue(target, value);
        }
    }

    static void Collect(Transform parent, Dictionary<string, Transform> nodes)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var name = child.sceneObject.name;
            if (name.StartsWith('#'))
            {
                if (name.Length >= 4 && name[1] == '@') nodes[name[1..]] = child;
                continue;
            }
            if (name.StartsWith('@')) nodes[name] = child;
            Collect(child, nodes);
        }
    }

    /// <summary>"@" + the field name without its leading "_" and with its first letter upper-cased.</summary>
    public static string NodeName(string fieldName)
    {
        var name = fieldName.Length > 1 && fieldName[0] == '_' ? fieldName[1..] : fieldName;
        return "@" + char.ToUpper(name[0], CultureInfo.InvariantCulture) + name[1..];
    }

    static (FieldInfo, string)[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<(FieldInfo, string)>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(flags))
                if (f.GetCustomAttribute<AutoBindAttribute>() is { } a) list.Add((f, a.Name ?? NodeName(f.Name)));
            return Fields[type] = list.ToArray();
        }
    }
}
