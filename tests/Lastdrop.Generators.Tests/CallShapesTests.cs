/*
 * Checks by reflection the shape of the protected guard methods on NetworkBehaviour, which come in
 * one overload per argument count, told apart by their number of type parameters.
 */
using System.Reflection;
using Lastdrop.Networking;

namespace Lastdrop.Generators.Tests;

public class CallShapesTests
{
    [Theory]
    [InlineData("SendCommand", false)]
    [InlineData("SendRpc", false)]
    [InlineData("SendTargetRpc", true)]
    public void Every_guard_has_an_overload_for_0_to_12_arguments_with_the_method_name_first(string guard, bool targeted)
    {
        // NonPublic also returns private and internal methods; IsFamily keeps the protected ones.
        MethodInfo[] overloads = typeof(NetworkBehaviour).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(m => m.Name == guard && m.IsFamily).ToArray();
        Assert.Equal(Enumerable.Range(0, 13), overloads.Select(m => m.GetGenericArguments().Length).Order());
        foreach (MethodInfo m in overloads)
        {
            // With two type arguments, SendTargetRpc must take connection, name, T0, T1 in that
            // order; the other guards start at the name.
            Type[] want = (targeted ? [typeof(NetworkConnection), typeof(string)] : new[] { typeof(string) })
                .Concat(m.GetGenericArguments()).ToArray();
            Assert.Equal(want, m.GetParameters().Select(p => p.ParameterType));
            Assert.Equal(typeof(bool), m.ReturnType);
        }
    }
}
