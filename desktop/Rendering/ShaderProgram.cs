using System.Numerics;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>A compiled GLSL program with uniform setters that take the game's own math types.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Shader _shader;

    private ShaderProgram(Shader shader) => _shader = shader;

    public uint Id => _shader.Id;

    /// <summary>Compiles the sources; throws when the driver rejects them (the message carries raylib's log).</summary>
    public static ShaderProgram Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} shader did not compile");
        }
        return new ShaderProgram(shader);
    }

    public int Location(string uniform) => Raylib.GetShaderLocation(_shader, uniform);

    public void Use() => Rlgl.EnableShader(_shader.Id);

    // The setters below expect the program to be in use (Use()).

    public static void Set(int location, in Matrix4x4 numericsMatrix)
    {
        if (location >= 0)
        {
            // rlgl reads raylib's column-major layout, the transpose of System.Numerics'.
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(numericsMatrix));
        }
    }

    public static unsafe void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static unsafe void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static unsafe void Set(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static unsafe void Set(int location, int value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
