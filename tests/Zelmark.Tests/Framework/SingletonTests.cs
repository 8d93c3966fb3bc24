/*
 * Exercises the two singleton bases: MonoSingleton, which finds or creates its object on first
 * use, and MonoResSingleton, which copies a template registered under the class name. The small
 * nested classes count their Init and Dispose calls or carry a value to recognise a copy by. As
 * the instance is held in a static field, the last test checks that a new TestEnv starts without
 * one.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class SingletonTests
{
    public sealed class Solo : MonoSingleton<Solo>
    {
        public int inits, disposes;
        public override void Init() => inits++;
        public override void Dispose() => disposes++;
    }

    public sealed class FromTemplate : MonoResSingleton<FromTemplate>
    {
        /// <summary>
        /// Set to 42 only on the template, so finding 42 on an object shows that it was copied from
        /// there.
        /// </summary>
        public int setting;
        public int inits;
        public override void Init() => inits++;
    }

    public sealed class NoTemplate : MonoResSingleton<NoTemplate> { }

    [Fact]
    public void Singleton_is_made_on_first_use_named_after_the_class()
    {
        using var env = new TestEnv();
        var s = Solo.Instance;
        Assert.Equal("Solo", s.SceneObject.Name);
        Assert.Same(s, Solo.Instance);
        Assert.Same(s.SceneObject, SceneObject.Find("Solo"));
        Assert.True(s.SceneObject.IsPersistent);
        Assert.Equal(1, s.inits);

        // The extra component is initialised and stays alive, but Instance keeps returning the
        // first.
        var second = new SceneObject("another").AddComponent<Solo>();   // does not replace the first
        Assert.Same(s, Solo.Instance);
        Assert.False(second.IsDestroyed);
        Assert.Equal(1, second.inits);

        env.Host.World.LoadScene();
        Assert.Same(s, Solo.Instance);        // survives a scene change

        // Runs Dispose and clears the static field at once, before any further frame. The next use
        // of Instance then builds a new object.
        s.DestroySelf();
        Assert.Equal(1, s.disposes);
        Assert.Null(Solo.m_instance);
        env.Host.Step();
        var next = Solo.Instance;
        Assert.NotSame(s, next);
    }

    [Fact]
    public void Singleton_standing_in_the_scene_is_found()
    {
        using var env = new TestEnv();
        var holder = new SceneObject("holder");
        // Inactive, so the added component does not wake up yet. Activating the holder wakes it,
        // and it registers itself as the instance.
        holder.SetActive(false);
        var placed = holder.AddComponent<Solo>();      // not awake yet: not the instance
        holder.SetActive(true);
        Assert.Same(placed, Solo.m_instance);
        // Cleared by hand to force Instance to search the scene. That no object named "Solo"
        // exists afterwards proves it found the placed one and created nothing.
        Solo.m_instance = null;
        Assert.Same(placed, Solo.Instance);
        Assert.Null(SceneObject.Find("Solo"));
    }

    [Fact]
    public void Resource_singleton_is_a_persistent_copy_of_its_template()
    {
        using var env = new TestEnv();
        int builds = 0;
        // Registered under the class name, which is the path Inst loads from.
        Resources.RegisterTemplate(nameof(FromTemplate), () =>
        {
            builds++;
            var t = SceneObject.CreateTemplate("FromTemplate");
            t.AddComponent<FromTemplate>().setting = 42;
            return t;
        });
        var inst = FromTemplate.Inst;
        Assert.Equal(42, inst.setting);
        Assert.False(inst.SceneObject.IsTemplate);
        Assert.True(inst.SceneObject.IsPersistent);
        Assert.Equal(1, inst.inits);
        Assert.Same(inst, FromTemplate.Inst);

        var other = FromTemplate.GetPoolGo("");       // every call is a new copy; the instance stays
        Assert.NotSame(inst, other);
        Assert.Equal(42, other!.setting);
        Assert.Same(inst, FromTemplate.Inst);
        // The instance and the extra copy both came from a single build of the template.
        Assert.Equal(1, builds);
        Assert.Null(FromTemplate.GetPoolGo("no/such/template"));
    }

    [Fact]
    public void Resource_singleton_without_template_logs_and_runs_on()
    {
        using var env = new TestEnv();
        var inst = NoTemplate.Inst;
        Assert.NotNull(inst);
        // A missing template is reported in the log only: Inst still returns a usable object and
        // keeps it for the next call.
        Assert.True(env.Log.Contains("no template: NoTemplate"));
        Assert.Same(inst, NoTemplate.Inst);
    }

    [Fact]
    public void Each_test_starts_without_instances()
    {
        // Declared outside the using block so that it can be compared after its environment has
        // ended.
        Solo first;
        using (var env = new TestEnv()) first = Solo.Instance;
        using var env2 = new TestEnv();
        Assert.Null(Solo.m_instance);
        Assert.NotSame(first, Solo.Instance);
    }
}
