using Vialora.DevTools;
using Vialora.Platform.Scene;

namespace Vialora.Tests.DevTools;

public class EditorFunctionExecuteTests
{
    private sealed class EnableProbe : Component
    {
        public List<string> Calls = new();
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnDisable() => Calls.Add("disable");
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void It_fires_once_after_its_delay_then_turns_its_object_off_and_on(int invokeAfter, int fired)
    {
        using var f = new ToolsFixture();
        var o = new SceneObject(f.Play.Engine, "Timed", rect: false);
        var probe = new SceneObject("Child", o, rect: false).AddComponent<EnableProbe>();
        var calls = new List<string>();
        var execute = new EditorFunctionExecute { InvokeAfter = invokeAfter };
        execute.MyEvent.AddListener(() => calls.Add("event:" + probe.Calls.Count));
        o.AddComponent(execute);
        f.Play.Wait(2.9);
        Assert.Empty(calls);
        f.Play.Wait(0.2);
        f.Play.Wait(10);
        Assert.Equal(fired, execute.Executions);
        Assert.Equal(fired == 1 ? ["event:1"] : [], calls);
        Assert.Equal(fired == 1 ? ["enable", "disable", "enable"] : ["enable"], probe.Calls);
        Assert.True(o.ActiveSelf);
    }
}
