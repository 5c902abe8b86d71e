/*
 * Guards the layering by reflection, on two levels. For the rules namespace, Uses lists the types
 * each class names in its declarations and, through BodyUses, in its IL, and IsView decides which
 * of them belong to the display side. For whole assemblies it is enough to look at the references
 * they carry. One test turns the checker on a class known to use a screen, so a checker that finds
 * nothing cannot pass unnoticed.
 */
using System.Reflection;
using System.Reflection.Emit;
using Numbra.Game.Rules;

namespace Numbra.Tests.Rules;

/// <summary>Who may use whom: the rules of a round know no views, the engine no game, and only the app draws with raylib.</summary>
public class LayerTests
{
    private static readonly Assembly GameAssembly = typeof(Round).Assembly;

    /// <summary>Namespaces of the engine that are about showing things, not about rules.</summary>
    private static readonly string[] ViewNamespaces =
    {
        "Numbra.Engine.Scene", "Numbra.Engine.UI", "Numbra.Engine.Tweening", "Numbra.Engine.Drawing", "Numbra.Engine.Input",
        "Numbra.Engine.Audio",
    };

    /// <summary>
    /// Wrappers are taken off first, so an array, by-ref or pointer of a view counts as the view.
    /// </summary>
    private static bool IsView(Type t)
    {
        while (t.IsArray || t.IsByRef || t.IsPointer) t = t.GetElementType()!;
        // The recursion catches a view inside a generic type, such as a List of UIManager, at any
        // depth. Open definitions are passed over because their arguments are only type
        // parameters.
        if (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(IsView)) return true;
        // The added dot makes the match stop at a namespace boundary: Numbra.Engine.UI.Menus would
        // count, Numbra.Engine.UIKit would not.
        if (t.Namespace is { } ns && ViewNamespaces.Any(v => ns == v || ns.StartsWith(v + ".", StringComparison.Ordinal))) return true;
        // A scene component of the game (a screen, the HUD, the controller) is a view to the rules.
        for (var b = t; b is not null; b = b.BaseType)
            if (b.FullName == "Numbra.Engine.Scene.Component") return true;
        return false;
    }

    /// <summary>Every type and member a type's declarations and method bodies name.</summary>
    private static IEnumerable<(string where, Type type)> Uses(Type t)
    {
        // DeclaredOnly charges each member to the class that wrote it; with inherited members
        // included, one offence would be reported again for each subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (t.BaseType is { } b) yield return ("base", b);
        foreach (var i in t.GetInterfaces()) yield return ("interface", i);
        foreach (var f in t.GetFields(all)) yield return (f.Name, f.FieldType);
        foreach (var e in t.GetEvents(all)) yield return (e.Name, e.EventHandlerType!);
        // Methods and constructors are joined under their common base so that parameters and
        // bodies are read in one loop; only a MethodInfo has a return type to report.
        foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
        {
            if (m is MethodInfo mi) yield return (m.Name, mi.ReturnType);
            foreach (var p in m.GetParameters()) yield return (m.Name, p.ParameterType);
            foreach (var used in BodyUses(m)) yield return (m.Name, used);
        }
    }

    /// <summary>
    /// Instructions differ in length, so a body can only be walked by looking up each opcode's
    /// operand type. Two-byte opcodes are keyed by a short whose high byte is 0xFE.
    /// </summary>
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types (and declaring types of members) a method's IL refers to.</summary>
    private static IEnumerable<Type> BodyUses(MethodBase m)
    {
        // Abstract and extern methods have no IL body and so contribute nothing.
        var il = m.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs these
        // arguments to resolve them; null is right for code that is not generic.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // 0xFE announces a two-byte opcode: FE 01 becomes the key 0xFE01, while a plain 2A
            // stays 0x2A.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = Codes[value];
            // From here i stands on the operand, and each case must step over exactly its size.
            // One byte off and operand data would be read as opcodes for the rest of the body.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    if (member is Type type) yield return type;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    // A field counts twice, for its owner and for its own type, so reading a view
                    // held by some harmless class is noticed as well.
                    if (member is FieldInfo field) yield return field.FieldType;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores its number of targets and then one four-byte offset for
                    // each: three targets take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // The remaining operand kinds, such as long branches, ints, strings and 32-bit
                // floats, take four bytes.
                default: i += 4; break;
            }
        }
    }

    [Fact]
    public void The_rules_of_a_round_use_no_view()
    {
        var rules = GameAssembly.GetTypes().Where(t => t.Namespace == typeof(Round).Namespace).ToList();
        // These two checks keep the test from passing on an empty or wrong list, for instance
        // after the rules move to another namespace.
        Assert.Contains(typeof(Round), rules);
        Assert.Contains(typeof(MasterRules), rules);
        var bad = rules.SelectMany(t => Uses(t).Where(u => IsView(u.type)).Select(u => $"{t.Name}.{u.where} uses {u.type.FullName}"))
            .Distinct().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void The_check_sees_a_view_named_in_a_method_body()
    {
        // The checker itself: a game class that reaches a screen from a body is caught.
        var uses = Uses(typeof(GameManager)).Select(u => u.type).ToList();
        // Both halves are tried: Uses must find the screen and IsView must recognise it, while
        // RoundTally shows that IsView does not simply say yes to everything.
        Assert.Contains(typeof(UIManager), uses);
        Assert.True(IsView(typeof(UIManager)));
        Assert.False(IsView(typeof(RoundTally)));
    }

    [Fact]
    public void The_engine_knows_no_game_and_only_the_app_uses_raylib()
    {
        var engine = typeof(Numbra.Engine.App).Assembly;
        // These are the direct references only; what a referenced assembly pulls in is not
        // followed.
        var names = engine.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(GameAssembly.GetName().Name, names);
        Assert.DoesNotContain(typeof(NorvaLib.Helper).Assembly.GetName().Name, names);

        var ours = new[] { engine, typeof(NorvaLib.Helper).Assembly, GameAssembly, typeof(Numbra.Board.BoardLimits).Assembly };
        foreach (var a in ours)
            Assert.DoesNotContain(a.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
