/*
 * Holds the operations of IGameBackend to one contract: a refusal gives a reason, raises no event
 * and leaves the serialized state alone, and a success raises Changed once. Reflection supplies
 * the operation names, so a new method returning OpResult joins the theory without an edit here.
 * The other tests run chosen operations through the OperationContract helpers, then feed those
 * helpers broken operations to show that they fail when they should.
 */
using System.Reflection;
using Tobrisca.Core.Tests.Fixtures;
using Xunit.Sdk;

namespace Tobrisca.Core.Tests;

public class OperationContractTests
{
    // Operations that raise Changed once per object they make (one per pack opened).
    private static readonly HashSet<string> ChangedPerObject = ["BuyPacks"];

    public static TheoryData<string> Operations()
    {
        var data = new TheoryData<string>();
        // IsSpecialName drops property accessors. The theory looks methods up again by name alone,
        // so operation names must be unique: an overload would make GetMethod throw.
        foreach (var m in typeof(IGameBackend).GetMethods().Where(m => m.ReturnType == typeof(OpResult) && !m.IsSpecialName))
            data.Add(m.Name);
        return data;
    }

    /// <summary>
    /// Gives a harmless argument for a parameter type: empty text or collection, the zero value of
    /// a value type, otherwise null. An operation taking a new collection type gets null until that
    /// type is added here.
    /// </summary>
    private static object? Blank(Type t)
    {
        if (t == typeof(string)) return "";
        if (t == typeof(IReadOnlyList<int>)) return Array.Empty<int>();
        if (t == typeof(IReadOnlyList<string>)) return Array.Empty<string>();
        if (t == typeof(IReadOnlyDictionary<string, int>)) return new Dictionary<string, int>();
        if (t == typeof(List<string>)) return new List<string>();
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    /// <summary>Every operation, given ids that name nothing and zero amounts, keeps the contract.</summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void BlankCallKeepsTheContract(string name)
    {
        var method = typeof(IGameBackend).GetMethod(name)!;
        var args = method.GetParameters().Select(p => Blank(p.ParameterType)).ToArray();
        var b = BackendFixture.NewBackend();
        string before = LocalBackend.Serialize(b.State);

        OpResult result;
        using (var events = new EventCounter(b))
        {
            try
            {
                result = (OpResult)method.Invoke(b, args)!;
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps what the operation throws, so the inner exception is the one worth
                // reporting.
                throw new XunitException(name + " threw " + e.InnerException);
            }

            if (!result.ok)
            {
                Assert.False(string.IsNullOrEmpty(result.message), name + " refused without a reason");
                Assert.Equal(0, events.Total);
            }
            else if (!ChangedPerObject.Contains(name))
            {
                Assert.Equal(1, events.Changed);
            }
        }

        if (!result.ok)
            Assert.Equal(before, LocalBackend.Serialize(b.State));
    }

    [Fact]
    public void BuiltOperationsKeepTheContract()
    {
        var b = BackendFixture.NewBackend();
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetTutorial(3));
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetTutorial(-1));
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.StartTutorial());
        OperationContract.AssertRefusalChangesNothing(b, x => x.BuyModule("no_such_room", 3, 0));
    }

    [Fact]
    public void HelpersCatchABrokenOperation()
    {
        var b = BackendFixture.NewBackend();
        Assert.ThrowsAny<XunitException>(() => OperationContract.AssertRefusalChangesNothing(b, x =>
        {
            // Changes the state without raising an event, so only the comparison of states can
            // catch it.
            x.State.cookies += 1;
            return OpResult.Fail("no");
        }));
        Assert.ThrowsAny<XunitException>(() => OperationContract.AssertRefusalChangesNothing(b, x =>
        {
            x.SetTutorial(2);
            return OpResult.Fail("no");
        }));
        Assert.ThrowsAny<XunitException>(() => OperationContract.AssertSuccessRaisesChangedOnce(b, x =>
        {
            // Two successful calls in one operation raise Changed twice; the last case below
            // raises it not at all.
            x.SetTutorial(2);
            return x.SetTutorial(3);
        }));
        Assert.ThrowsAny<XunitException>(() => OperationContract.AssertSuccessRaisesChangedOnce(b, _ => OpResult.Ok()));
    }
}
