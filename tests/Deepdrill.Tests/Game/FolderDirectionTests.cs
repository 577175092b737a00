/*
 * Reads the compiled game assembly by reflection and fails when a type in a lower folder refers to
 * one in a higher folder. Rank turns a type's namespace into its position in Order, and
 * TypeReferences.Of collects the types it names, using Operands to walk the IL of each method
 * body. The main test compares the two ranks for each reference. Two further tests guard it: one
 * finds game types that have no rank and would be skipped, the other proves that method bodies are
 * really read.
 */
using System.Reflection;
using System.Reflection.Emit;
using Deepdrill.Game;

namespace Deepdrill.Tests.Game;

/// <summary>
/// The game's folders point one way: a type of a folder may use the folders listed before its own,
/// never one listed after it. The game assembly is read as compiled (signatures, fields and every
/// method body), so a reference hidden in a lambda or a generic argument counts too.
/// </summary>
public class FolderDirectionTests
{
    /// <summary>The folders from low to high; the composition root (the bare game namespace) is above them all.</summary>
    public static readonly string[] Order =
    {
        "Util", "Economy", "Save", "Currency", "Feedback", "Interface", "Backpacks", "Mining", "Player",
        "Buildings", "Robots", "Levels", "Flow", "Reactions", "Autoplay",
    };

    /// <summary>
    /// The bare namespace is the composition root; the name after the next dot is the folder.
    /// </summary>
    private const string Root = "Deepdrill.Game";

    [Fact]
    public void No_type_of_a_lower_folder_refers_to_a_type_of_a_higher_one()
    {
        var assembly = typeof(GameScene).Assembly;
        // Many references between the same two classes collapse into one entry, and the sorting
        // keeps the failure message stable.
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            // GetTypes also returns nested and compiler-generated types such as lambda closures;
            // Rank places them by their outermost type.
            int from = Rank(type);
            if (from < 0) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != assembly) continue;
                int to = Rank(used);
                // A higher rank is the only offence. Mining (7) naming Player (8) is reported,
                // while the reverse and references within a folder pass. An unranked type has -1
                // and cannot be reported here.
                if (to > from) upward.Add($"{Outermost(type).FullName} -> {Outermost(used).FullName}");
            }
        }
        Assert.True(upward.Count == 0, "Lower folders refer to higher ones:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Every_game_type_lives_in_a_listed_folder_namespace()
    {
        // The prefix is tested without a following dot, so a namespace such as Deepdrill.GameTools
        // is listed as a stray too, since Rank gives it -1.
        var strays = typeof(GameScene).Assembly.GetTypes()
            .Where(t => t.Namespace != null && t.Namespace.StartsWith(Root, StringComparison.Ordinal) && Rank(t) < 0)
            .Select(t => t.FullName).ToList();
        Assert.Empty(strays);
    }

    [Fact]
    public void The_reader_sees_a_reference_inside_a_method_body()
    {
        // The signature of Sample.Length shows only an int, so both types can come only from its
        // body. If the bodies were no longer read, the direction test would pass without seeing
        // most uses.
        var used = TypeReferences.Of(typeof(Sample)).ToList();
        Assert.Contains(typeof(System.Text.StringBuilder), used);
        Assert.Contains(typeof(Uri), used);
    }

    private sealed class Sample
    {
        public static int Length() => new System.Text.StringBuilder().Append(new Uri("file:///a").Segments.Length).Length;
    }

    /// <summary>The folder's place in <see cref="Order"/>; the composition root ranks above all; -1 outside the game.</summary>
    private static int Rank(Type type)
    {
        var ns = Outermost(type).Namespace;
        if (ns == Root) return Order.Length;
        if (ns == null || !ns.StartsWith(Root + ".", StringComparison.Ordinal)) return -1;
        // Only the first part after the root counts: Deepdrill.Game.Player.Controller gives
        // Player, rank 8. A folder missing from Order gives -1.
        return Array.IndexOf(Order, ns[(Root.Length + 1)..].Split('.')[0]);
    }

    /// <summary>
    /// Walks out of nested types, so that a closure is ranked and reported under the class it was
    /// written in.
    /// </summary>
    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }
}

/// <summary>Every type a compiled type names: base, interfaces, fields, signatures, locals and the operands of its IL.</summary>
internal static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
                                          | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Keyed by the signed 16-bit value of the opcode. Two-byte codes are therefore negative:
    /// 0xFE01 is stored as -511, and the lookup in Operands has to build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static IEnumerable<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // The set of results also marks what has been visited, which ends the recursion for
            // types that refer back to themselves.
            if (t == null || !found.Add(t)) return;
            // Unwraps arrays, by-ref types and pointers, and the next line generic arguments: for
            // a List of Uri arrays the list, the array and Uri are all added.
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Add(a);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        // Only declared members are read, because inherited ones are covered when the base type
        // has its own turn. Property and event accessors are included as ordinary methods.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and external methods have no body; their signature has been added already.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in Operands(m, body.GetILAsByteArray()!))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    case MethodBase target:
                        Add(target.DeclaringType);
                        // In a generic call such as AddComponent the type argument may appear
                        // nowhere else, so it is added too. Constructors have no return type and
                        // skip this line.
                        if (target is MethodInfo info) { Add(info.ReturnType); foreach (var a in info.GetGenericArguments()) Add(a); }
                        foreach (var p in target.GetParameters()) Add(p.ParameterType);
                        break;
                }
            }
        }
        found.Remove(type);
        return found;
    }

    /// <summary>The members named by the method's field, method, type and token operands.</summary>
    private static IEnumerable<MemberInfo> Operands(MethodBase method, byte[] il)
    {
        // Tokens inside generic code may refer to type parameters, which can be resolved only with
        // the arguments of the surrounding type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE announces a two-byte opcode whose second byte follows. The cast makes the value
            // negative, as in the keys of opCodes.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    // Held in a local because C# does not allow a yield return inside a try block
                    // that has a catch.
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    // A token that cannot be resolved is left out, but its four bytes are still
                    // skipped below. Each case has to advance by the exact operand size, or the
                    // next operand byte would be read as an opcode.
                    if (member != null) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch holds a four-byte count followed by that many four-byte targets: three
                // targets take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, take four bytes and name no member that is collected here.
                default: i += 4; break;
            }
        }
    }
}
