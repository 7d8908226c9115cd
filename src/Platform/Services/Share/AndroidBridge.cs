namespace WardPals.Platform.Services;

/// <summary>
/// Classes and objects of the phone's system reached by name, and the activity that runs the game: what the share
/// routine calls. A name the bridge does not know is logged and answered with nothing.
/// </summary>
public interface IAndroidBridge
{
    IJavaClass GetClass(string className);
    IJavaObject CurrentActivity { get; }
}

public interface IJavaClass
{
    string Name { get; }
    IJavaObject New(params object?[] args);
    T? GetStatic<T>(string fieldName);
    T? CallStatic<T>(string methodName, params object?[] args);
}

public interface IJavaObject
{
    string ClassName { get; }
    void Call(string methodName, params object?[] args);
    T? Call<T>(string methodName, params object?[] args);
}
