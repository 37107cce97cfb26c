/// <summary>An object the scene's pool hands out again and again; it resets itself each time it is handed out.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}
