/*
 * Runs CodeWarmUp over whole assemblies and checks its counts, both inline and in the background.
 * The nested fixture types put generic, abstract and extern methods into this test assembly, which
 * the first test then hands to the warm-up.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FlockDash.Engine.Tests.Core;

public sealed class CodeWarmUpTests
{
    // what an assembly holds besides plain methods: none of it may stop the warm-up
    private abstract class Shape
    {
        public abstract float Area();
        public static T Echo<T>(T value) => value;
        public float Twice() => Area() * 2f;
    }

    private sealed class Holder<T>
    {
        public T? Value;
        public T? Get() => Value;
    }

    private struct Secret { private int _hidden; public int Hidden => _hidden; }

    private static class Accessors
    {
        /// <summary>
        /// The runtime supplies the body of this extern method, which returns a reference to the
        /// private field. Writing through it changes the caller's own struct.
        /// </summary>
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_hidden")]
        public static extern ref int Hidden(ref Secret s);
    }

    [Fact]
    public void WarmUp_CompilesPlainMethods_AndPassesOverGenericsAbstractsAndExterns()
    {
        var r = CodeWarmUp.Run(typeof(CodeWarmUpTests).Assembly, typeof(EngineContext).Assembly);

        Assert.True(r.Prepared > 0);
        Assert.True(r.Milliseconds >= 0);
        // the fixtures above still work after it
        var s = new Secret();
        Accessors.Hidden(ref s) = 7;
        Assert.Equal(7, s.Hidden);
        Assert.Equal(3, Shape.Echo(3));
        Assert.Null(new Holder<string>().Get());
    }

    [Fact]
    public async Task BackgroundWarmUp_EndsWithTheSameCount()
    {
        var assemblies = new[] { typeof(EngineContext).Assembly };
        var inline = CodeWarmUp.Run(assemblies);
        // The inline run has already gone over this assembly, so the counts must not depend on
        // what was prepared before.
        var background = await CodeWarmUp.Start(assemblies);

        Assert.Equal(inline.Prepared, background.Prepared);
        Assert.Equal(inline.Skipped, background.Skipped);
    }
}
