// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

import "./MultiToken.sol";

/// The splitter: freezes a token of another contract and issues parts of it as tokens of its own.
contract QV_Splitter is MultiToken, Owned {
    string private constant BASE_URI = "http://127.0.0.1:14346/metafiles/part-";
    uint256 private constant PART_PRICE = 10_000_000_000_000;

    uint256 public constant GOLD = 0;
    uint256 public goldLimit;
    uint256 public numberOfMintedGold;

    uint256 private goldMintPrice = 10_000_000_000;
    uint256 private nftMintPrice = 10_000_000_000;
    uint256 private _nextId = 1;
    mapping(uint256 => address) private _creators;
    mapping(uint256 => address) private _nftOwners;
    mapping(address => mapping(uint256 => uint256[])) private _children;
    mapping(address => mapping(uint256 => address)) private _frozenBy;

    event ReturnInt(uint256 returnValue);
    event ChangedOwner(address previousOwner, address currentOwner);
    event nftChildrenEvent(uint256[] children);

    function name() public pure returns (string memory) {
        return "QV Splitter";
    }

    function mintGold(uint256 amount) public onlyOwner {
        require(goldLimit == 0 || numberOfMintedGold + amount <= goldLimit, "Gold limit reached");
        numberOfMintedGold += amount;
        _mint(msg.sender, GOLD, amount);
    }

    function createNFT() public returns (uint256) {
        uint256 id = _newToken(msg.sender);
        emit ReturnInt(id);
        return id;
    }

    function changeMintingPrice(uint256 _goldPrice, uint256 _nftPrice) public onlyOwner {
        goldMintPrice = _goldPrice;
        nftMintPrice = _nftPrice;
    }

    function getBalance(uint256 _id) public view returns (uint256) {
        return _balances[_id][msg.sender];
    }

    function getNftCreator(uint256 _id) public view returns (address) {
        return _creators[_id];
    }

    function getNftOwner(uint256 _id) public view returns (address) {
        return _nftOwners[_id];
    }

    function getNftChildren(address _contractAddr, uint256 _tokenId) public view returns (uint256[] memory) {
        return _children[_contractAddr][_tokenId];
    }

    // Paid per part; a call without parts splits nothing, so that an estimate made before
    // the parts are known passes.
    function splitNFT(address _contractAddr, uint256 _tokenId, uint256 _parts) public payable {
        require(msg.value >= _parts * PART_PRICE, "Not enough funds to split");
        if (_parts == 0) return;
        require(IMultiToken(_contractAddr).balanceOf(msg.sender, _tokenId) > 0, "Seller must own the token");
        require(_frozenBy[_contractAddr][_tokenId] == address(0), "Token is already split");
        _frozenBy[_contractAddr][_tokenId] = msg.sender;
        uint256[] storage children = _children[_contractAddr][_tokenId];
        for (uint256 i = 0; i < _parts; i++) children.push(_newToken(msg.sender));
        emit nftChildrenEvent(children);
    }

    function unfreezeNFT(address _contractAddr, uint256 _tokenId) public {
        require(_frozenBy[_contractAddr][_tokenId] != address(0), "Token is not split");
        uint256[] storage children = _children[_contractAddr][_tokenId];
        for (uint256 i = 0; i < children.length; i++) _burn(msg.sender, children[i], 1);
        delete _children[_contractAddr][_tokenId];
        delete _frozenBy[_contractAddr][_tokenId];
    }

    function withdraw() public onlyOwner {
        _payOut(owner(), address(this).balance);
    }

    function _newToken(address to) private returns (uint256 id) {
        id = _nextId++;
        _creators[id] = to;
        _setUri(id, string(abi.encodePacked(BASE_URI, _toString(id), ".json")));
        _mint(to, id, 1);
    }

    function _moved(address from, address to, uint256 id, uint256 amount) internal override {
        if (id == GOLD || amount == 0 || _creators[id] == address(0)) return;
        address previous = _nftOwners[id];
        _nftOwners[id] = to;
        if (to != previous) emit ChangedOwner(previous, to);
        from;
    }
}
