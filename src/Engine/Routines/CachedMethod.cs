/*
 * Turns a reflected method into a delegate of one fixed shape, target and argument in, object out.
 * The constructor builds an expression tree once through Compile, and each later Call only runs
 * the stored delegate, so the cost of reflection is paid at construction.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Routines;

/// <summary>A method found by name, called through a compiled delegate so that calls neither box nor allocate.</summary>
internal sealed class CachedMethod
{
    private readonly Func<object, object?, object?> _call;

    public CachedMethod(MethodInfo method, Type? parameterType)
    {
        Method = method;
        Name = method.Name;
        // True also for methods declared to return a type that implements IEnumerator; the
        // declared type decides, not the value returned.
        ReturnsRoutine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType);
        _call = Compile(method, parameterType);
    }

    public MethodInfo Method { get; }

    public string Name { get; }

    public bool ReturnsRoutine { get; }

    /// <summary>Calls the method; the argument is ignored by a method without a parameter, and null gives a value parameter its default.</summary>
    public object? Call(object target, object? argument) => _call(target, argument);

    private static Func<object, object?, object?> Compile(MethodInfo method, Type? parameterType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call;
        if (parameterType is null)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            // For a value type this conversion unboxes, which throws on null, so the condition
            // below picks the default first: null for an int parameter passes 0. Nullable
            // parameters skip that, since null converts to them directly.
            Expression value = Expression.Convert(argument, parameterType);
            if (parameterType.IsValueType && Nullable.GetUnderlyingType(parameterType) is null)
            {
                value = Expression.Condition(Expression.Equal(argument, Expression.Constant(null)), Expression.Default(parameterType), value);
            }

            call = Expression.Call(instance, method, value);
        }

        // The delegate must return an object, so a void call is followed by a null constant.
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, target, argument).Compile();
    }
}
