/*
 * Supplies the host types that the binding and callback tests call from Lua. The members are small
 * and predictable, and between them they exercise overloads, params arrays, out values, enums,
 * vectors, delegates, inheritance and throwing accessors. Types marked CustomLuaClass get
 * generated wrappers, while DogExtension and ManualThing register native callbacks by hand through
 * LuaClassBuilder. Tests compare exact strings and numbers from these members, so changing a
 * return value or a signature changes what they expect.
 */
using System.Numerics;
using Moonhost.Scripting;

namespace Moonhost.Tests;

// Host classes bound through the real generator, so the tests run real wrappers.

public delegate void NoParamCallBack();
public delegate void IntCallBack(int value);
public delegate bool TextPredicate(string text);
public delegate Vector3[][] PathSource();

[CustomLuaClass]
public class Animal
{
    public string name_ = "animal";
    public int legs_ = 4;
    public Animal() { }
    public Animal(string name) => name_ = name;
    public string Speak() => name_ + " speaks";
    public virtual string Kind() => "animal";
    public static int Count { get; set; }
}

[CustomLuaClass]
public class Dog : Animal
{
    public Dog() : base("dog") { }
    public override string Kind() => "dog";
    public string Fetch(string what) => name_ + " fetches " + what;
    /// <summary>
    /// The non-nullable parameter is what makes nil from a script a wrong argument. MeetAnyone
    /// differs by its nullable annotation, so it receives null and answers "nobody".
    /// </summary>
    public string Meet(Animal other) => name_ + " meets " + other.name_;
    public string MeetAnyone(Animal? other) => name_ + " meets " + (other?.name_ ?? "nobody");
}

[CustomLuaClass]
public class Calc
{
    public static double Add(double a, double b) => a + b;
    /// <summary>
    /// The four Pick overloads differ by argument count and type, and the returned word tells which
    /// one the binding chose. Three arguments match none of them.
    /// </summary>
    public static string Pick() => "none";
    public static string Pick(int n) => "int";
    public static string Pick(string s) => "string";
    public static string Pick(int a, int b) => "two";
    public static int Sum(params int[] values) => values.Sum();
    public static int Twice(int n) => 2 * n;
    public static string Twice(string s) => s + s;
    /// <summary>
    /// Integer division drops the remainder: 8 gives half 4 and true, 7 gives half 3 and false.
    /// half is set in both cases.
    /// </summary>
    public static bool TryHalf(int n, out int half)
    {
        half = n / 2;
        return n % 2 == 0;
    }
    public static void Fail(string message) => throw new InvalidOperationException(message);
    /// <summary>
    /// Byte arrays travel as Lua strings, so the content may hold zeros or bytes that are not valid
    /// text.
    /// </summary>
    public static byte[] Echo(byte[] bytes) => bytes;
    public static int Length(byte[] bytes) => bytes.Length;
    public static Vector3 Scale(Vector3 v, float s) => v * s;
    public static Quaternion Same(Quaternion q) => q;
    public static Vector2 Swap(Vector2 v) => new(v.Y, v.X);
    public static Vector4 Same4(Vector4 v) => v;
    public static int[] Reverse(int[] values) => values.Reverse().ToArray();
    public static string Join(string separator, params string[] parts) => string.Join(separator, parts);
    public static Mood Next(Mood m) => m + 1;
    // Arrays of arrays: the inner arrays are read through the run-time-typed path.
    public static string IntRows(int[][] rows) => Show(rows);
    public static string PointRows(Vector3[][] rows) => Show(rows);
    public static string MoodRows(Mood[][] rows) => Show(rows);
    public static string WordRows(string[][] rows) => Show(rows);
    public static string ByteRows(byte[][] rows) => Show(rows);
    public static string IntLayers(int[][][] rows) => string.Join("|", rows.Select(Show));
    /// <summary>
    /// Joins items with commas and rows with semicolons, so {{1, 2}, {3}} becomes "1,2;3";
    /// IntLayers puts "|" between such groups. Bytes print as decimal numbers.
    /// </summary>
    private static string Show<T>(T[][] rows) => string.Join(";", rows.Select(r => string.Join(",", r)));
}

[CustomLuaClass]
public enum Mood { Calm = 0, Happy = 1, Angry = 2 }

[CustomLuaClass]
public class Widget
{
    /// <summary>
    /// This static list holds strong references, so a widget passed to Keep stays alive after the
    /// Lua context that made it is gone.
    /// </summary>
    public static readonly List<Widget> Survivors = new();

    public Vector3 Position { get; set; }
    public int Broken => throw new InvalidOperationException("broken getter");
    /// <summary>
    /// These are plain delegate fields, not events, so code outside the class can replace them, set
    /// them to null or read them back, as the callback tests do.
    /// </summary>
    public NoParamCallBack? OnClick;
    public IntCallBack? OnValue;
    public TextPredicate? Filter;
    public PathSource? Path;

    public Widget Self() => this;
    public void Click() => OnClick?.Invoke();
    public void Value(int v) => OnValue?.Invoke(v);
    /// <summary>
    /// No filter counts as a refusal: the null-conditional call yields null, which becomes false.
    /// </summary>
    public bool Test(string s) => Filter?.Invoke(s) ?? false;
    public string Walk() => Path == null ? "none" : string.Join(";", Path().Select(r => string.Join(",", r)));
    public int ClickCount() => OnClick?.GetInvocationList().Length ?? 0;
    public static Widget Make() => new();
    /// <summary>
    /// One instance serves the whole process. IsShared compares by reference, so a handle that
    /// resolves to some other widget is detected.
    /// </summary>
    public static readonly Widget SharedOne = new();
    public static Widget Shared() => SharedOne;
    public bool IsShared() => ReferenceEquals(this, SharedOne);
    public static void Keep(Widget w) => Survivors.Add(w);
}

/// <summary>Value properties of every vector kind, read-only ones, and accessors that throw (the static one is <see cref="World"/>'s).</summary>
[CustomLuaClass]
public class Placement
{
    public Vector2 Offset { get; set; }
    public Vector3 Position { get; set; }
    public Vector4 Bounds { get; set; }
    public Quaternion Turn { get; set; }
    public Vector3 Fixed { get; } = new(7, 8, 9);
    public Vector3 Faulty { get => throw new InvalidOperationException("faulty getter"); set => throw new InvalidOperationException("faulty setter"); }
    public static Placement Make() => new();
}

/// <summary>A bound value type: a script changing its vector field changes the value its handle holds.</summary>
[CustomLuaClass]
public struct Pose
{
    public Vector3 At;
    public static Pose Make() => default;
}

/// <summary>A hand-written extension: adds a function to the Dog class table, following the wrapper convention.</summary>
[ExtendLuaClass(typeof(Dog))]
public static unsafe class DogExtension
{
    /// <summary>
    /// Passes the address of Wag as a native function pointer, which needs a static method marked
    /// UnmanagedCallersOnly.
    /// </summary>
    public static void reg(LuaClassBuilder b) => b.Method("Wag", &Wag);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    [MonoPInvokeCallback(typeof(Action<nint>))]
    private static int Wag(nint l)
    {
        var L = new LuaState(l);
        // Lua enters here straight from native code, and a managed exception must not cross that
        // boundary. The catch therefore turns a failure, such as a wrong receiver in Self, into
        // the result of LuaWrap.Fail.
        try
        {
            var dog = LuaConvert.Self<Dog>(L);
            // The success marker goes on the stack before the real result, and the return value
            // counts both, hence 2. Adding another result means raising that number.
            L.PushSuccess();
            L.PushString(dog.name_ + " wags");
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}

/// <summary>A hand-written class registered at the end of BindCustom.</summary>
[ManualLuaClass("BindCustom")]
public static unsafe class ManualThing
{
    /// <summary>
    /// Members have to be added between Begin and End. The dotted name makes the class reachable
    /// from scripts as Manual.Thing.
    /// </summary>
    public static void reg(nint l)
    {
        var b = LuaClassBuilder.Begin(l, "Manual.Thing", typeof(ManualThing), null);
        b.StaticMethod("Answer", &Answer);
        b.End();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int Answer(nint l)
    {
        var L = new LuaState(l);
        L.PushSuccess();
        L.PushInteger(42);
        return 2;
    }
}
