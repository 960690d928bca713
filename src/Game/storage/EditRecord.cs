namespace Cubestead.Storage;

/// <summary>One journalled edit: the block code that now stands at a world position.</summary>
public record struct EditRecord(int block, int x, int y, int z)
{
    public void setBlock(int block) => this.block = block;
}
