namespace Brickwild.Economy;

/// <summary>What a removal can uncover; the draw gives only <see cref="none"/> to <see cref="goldChest"/>.</summary>
public enum ETreasureType { none = 0, coin = 1, bronzeChest = 2, silverChest = 3, goldChest = 4, platinumChest = 5, beskariumChest = 6 }
