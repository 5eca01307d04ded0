/*
 * Checks that SendMessage finds methods by name on the behaviours of one object, passes them the
 * argument, and reports missing or failing receivers. The constructor builds a target with an
 * enabled Listener, a Deaf behaviour without any methods, a disabled Listener, and a child object
 * with a Listener of its own. Tests send to the target and read what the listeners stored and what
 * the host logged.
 */
using Engine.Core;
using CrowdBattle.Testing;

namespace Engine.Tests.Routines;

public sealed class MessageTests : IDisposable
{
    private readonly Host _host = new();
    private readonly SceneObject _target;
    private readonly Listener _first;
    private readonly Listener _second;

    public MessageTests()
    {
        _target = _host.World.CreateObject("target");
        _first = _target.AddComponent<Listener>();
        _target.AddComponent<Deaf>();
        _second = _target.AddComponent<Listener>();
        // A disabled behaviour still receives messages: the tests expect the same hits here as on
        // the first listener.
        _second.Enabled = false;
        _host.World.CreateObject("child", _target.Transform).AddComponent<Listener>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_message_reaches_every_behaviour_of_the_object_that_has_the_method_with_its_argument()
    {
        _target.SendMessage("Hit", 2.5f);
        // Without an argument the float parameter gets its default, hence the 0 in the expected
        // lists.
        _target.SendMessage("Hit");
        _target.SendMessage("Positioning", new Hit(new(1f, 2f, 3f)));

        Assert.Equal([2.5f, 0f], _first.hits);
        Assert.Equal([2.5f, 0f], _second.hits);
        Assert.Equal(1f, _first.lastHit!.Point.X);
        // Messages stay on the object they are sent to; the child's listener has the method but
        // must hear nothing.
        Assert.Empty(_target.Transform.GetChild(0).SceneObject.GetComponent<Listener>()!.hits);
        _host.AssertNoErrors();
    }

    /// <summary>
    /// The third argument of SendMessage says whether a receiver is required. On an inactive object
    /// nobody receives, so even "Hit", which the listeners do have, counts as unheard and logs an
    /// error when one is required.
    /// </summary>
    [Theory]
    [InlineData("Missing", true, true, 1)]
    [InlineData("Missing", false, true, 0)]
    [InlineData("Hit", true, false, 1)]
    [InlineData("Hit", false, false, 0)]
    public void A_message_without_a_receiver_logs_an_error_only_when_it_requires_one(string method, bool require, bool active, int errors)
    {
        _target.SetActive(active);

        _target.SendMessage(method, null, require);

        Assert.Equal(errors, _host.Messages(LogLevel.Error).Count);
        Assert.Empty(_first.hits);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_receive()
    {
        _first.fail = true;

        _target.SendMessage("Hit", 1f);

        // The first listener throws before the second is reached, so this hit proves the loop went
        // on. The single error below also shows that a throwing receiver is not reported as a
        // missing one.
        Assert.Equal([1f], _second.hits);
        Assert.Contains("hit failed", Assert.Single(_host.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    private sealed record Hit(System.Numerics.Vector3 Point);

    private sealed class Listener : Behaviour
    {
        public readonly List<float> hits = [];
        public Hit? lastHit;
        public bool fail;

        /// <summary>
        /// Private on purpose of the lookup: the message system must find non-public methods too.
        /// </summary>
        private void Hit(float damage)
        {
            if (fail)
            {
                throw new InvalidOperationException("hit failed");
            }

            hits.Add(damage);
        }

        private void Positioning(Hit hit) => lastHit = hit;
    }

    private sealed class Deaf : Behaviour
    {
    }
}
