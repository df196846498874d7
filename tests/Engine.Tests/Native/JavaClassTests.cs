/*
 * Checks JavaClass handles against fake classes registered in an engine's JavaEnvironment.
 * FakeClass records each call and returns one fixed result, so a test sees both what a handle
 * passes on and how it treats what comes back. A handle looks up its class in the engine that is
 * current at the time of the call, and creating a HeadlessEngine makes its engine current, so the
 * order of creation matters.
 */
using Mirvo.Engine.Native;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Native;

public sealed class JavaClassTests
{
    private sealed class FakeClass(object? result) : IJavaStaticMethods
    {
        public List<(string Method, object?[] Args)> Calls { get; } = [];

        public object? CallStatic(string method, object?[] args)
        {
            Calls.Add((method, args));
            return result;
        }
    }

    [Fact]
    public void Binding_an_unknown_class_fails_naming_it()
    {
        // Makes an engine current, so that Bind fails over the class name and not for want of an
        // engine.
        _ = new HeadlessEngine();

        var e = Assert.Throws<JavaException>(() => JavaClass.Bind("com.example.Missing"));

        Assert.Contains("com.example.Missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Binding_without_a_current_engine_fails()
    {
        // Cleared because an engine from an earlier test could still be current.
        Engine.Current = null;

        Assert.Throws<JavaException>(() => JavaClass.Bind("com.example.Any"));
    }

    [Fact]
    public void Static_calls_pass_method_and_arguments_and_return_text_boolean_or_nothing()
    {
        var host = new HeadlessEngine();
        var text = new FakeClass("answer");
        var flag = new FakeClass(true);
        JavaEnvironment.Of(host.Engine).Register("t.Text", text);
        JavaEnvironment.Of(host.Engine).Register("t.Flag", flag);

        Assert.Equal("answer", JavaClass.Bind("t.Text").CallStaticString("get", "a", "b"));
        Assert.True(JavaClass.Bind("t.Flag").CallStaticBoolean("ask", "p"));
        JavaClass.Bind("t.Text").CallStatic("run");

        Assert.Equal(["get", "run"], text.Calls.Select(c => c.Method));
        Assert.Equal(["a", "b"], text.Calls[0].Args);
        // A call without arguments passes an empty array, not null.
        Assert.Empty(text.Calls[1].Args);
    }

    /// <summary>
    /// The rows are a boolean where text is asked for, then null and text where a boolean is asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(null, true)]
    [InlineData("text", true)]
    public void A_result_of_the_wrong_kind_is_a_clear_error(object? result, bool askBoolean)
    {
        var host = new HeadlessEngine();
        JavaEnvironment.Of(host.Engine).Register("t.Wrong", new FakeClass(result));
        JavaClass handle = JavaClass.Bind("t.Wrong");

        var e = Assert.Throws<JavaException>(() =>
        {
            if (askBoolean)
                handle.CallStaticBoolean("m");
            else
                handle.CallStaticString("m");
        });

        Assert.Contains("t.Wrong.m", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_kept_handle_calls_the_class_of_the_engine_now_current()
    {
        var first = new HeadlessEngine();
        JavaEnvironment.Of(first.Engine).Register("t.Kept", new FakeClass("first"));
        JavaClass handle = JavaClass.Bind("t.Kept");

        var second = new HeadlessEngine();
        JavaEnvironment.Of(second.Engine).Register("t.Kept", new FakeClass("second"));

        // The handle was bound while the first engine was current, yet the second engine's class
        // answers.
        Assert.Equal("second", handle.CallStaticString("m"));
    }
}
