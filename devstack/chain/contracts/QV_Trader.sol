// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

import "./MultiToken.sol";

/// The trader: offers of tokens of other contracts, paid in gold (id 0 of this contract).
contract QV_Trader is MultiToken, Owned {
    struct SlotForSelling {
        uint256 tokenId;
        address contractAddr;
        uint256 price;
        address seller;
        address creator;
    }

    uint256 private constant GOLD = 0;

    uint256 public commissionToPlatform = 2;
    uint256 public commissionToCreator = 3;
    uint256 public priceForGoldCreation = 10_000_000_000;
    uint256 public goldLimit;
    uint256 public numberOfMintedGold;
    bool private _limited;

    mapping(address => mapping(uint256 => SlotForSelling)) private _offers;
    SlotForSelling[] private _listed;

    function name() public pure returns (string memory) {
        return "QV Trader";
    }

    function addOffer(address _contractAddr, uint256 _tokenId, uint256 _price, address _creator) public {
        require(IMultiToken(_contractAddr).balanceOf(msg.sender, _tokenId) > 0, "Seller must own the token");
        require(_price > 0, "Price must be above zero");
        bool listed = _offers[_contractAddr][_tokenId].seller != address(0);
        SlotForSelling memory slot = SlotForSelling(_tokenId, _contractAddr, _price, msg.sender, _creator);
        _offers[_contractAddr][_tokenId] = slot;
        if (listed) _replaceListed(slot);
        else _listed.push(slot);
    }

    function purchase(address _contractAddr, uint256 _tokenId) public {
        SlotForSelling memory slot = _offers[_contractAddr][_tokenId];
        require(slot.seller != address(0), "Token is not on sale");
        require(slot.seller != msg.sender, "Seller cannot buy own token");
        require(_balances[GOLD][msg.sender] >= slot.price, "Not enough gold");
        uint256 toPlatform = slot.price * commissionToPlatform / 100;
        uint256 toCreator = slot.creator == address(0) ? 0 : slot.price * commissionToCreator / 100;
        if (toPlatform > 0) _transfer(msg.sender, owner(), GOLD, toPlatform);
        if (toCreator > 0) _transfer(msg.sender, slot.creator, GOLD, toCreator);
        _transfer(msg.sender, slot.seller, GOLD, slot.price - toPlatform - toCreator);
        IMultiToken(_contractAddr).safeTransferFrom(slot.seller, msg.sender, _tokenId, 1, "");
        _removeListed(_contractAddr, _tokenId);
        delete _offers[_contractAddr][_tokenId];
    }

    function showTokenOfferToSell(address _contrAddr, uint256 _tokenId) public view returns (SlotForSelling memory) {
        return _offers[_contrAddr][_tokenId];
    }

    function showAllTokenOffers() public view returns (SlotForSelling[] memory) {
        return _listed;
    }

    function mintGold(uint256 amount) public payable {
        require(msg.value == amount * priceForGoldCreation, "Payment does not match the gold price");
        require(!_limited || numberOfMintedGold + amount <= goldLimit, "Gold limit reached");
        numberOfMintedGold += amount;
        _mint(msg.sender, GOLD, amount);
    }

    function burnGold(uint256 _tokenID, uint256 _amount) public {
        require(_tokenID == GOLD, "Only gold can be burnt");
        _burn(msg.sender, GOLD, _amount);
    }

    function changePercentage(uint256 _servicePercentage, uint256 _creatorPercentage) public onlyOwner {
        require(_servicePercentage + _creatorPercentage <= 100, "Percentages exceed 100");
        commissionToPlatform = _servicePercentage;
        commissionToCreator = _creatorPercentage;
    }

    function limitGoldMinting(uint256 newLimit) public onlyOwner {
        _limited = true;
        goldLimit = newLimit;
    }

    function unlimitGoldMinting() public onlyOwner {
        _limited = false;
        goldLimit = 0;
    }

    function withdraw() public onlyOwner {
        _payOut(owner(), address(this).balance);
    }

    function _replaceListed(SlotForSelling memory slot) private {
        for (uint256 i = 0; i < _listed.length; i++) {
            if (_listed[i].contractAddr == slot.contractAddr && _listed[i].tokenId == slot.tokenId) {
                _listed[i] = slot;
                return;
            }
        }
    }

    function _removeListed(address contractAddr, uint256 tokenId) private {
        for (uint256 i = 0; i < _listed.length; i++) {
            if (_listed[i].contractAddr == contractAddr && _listed[i].tokenId == tokenId) {
                _listed[i] = _listed[_listed.length - 1];
                _listed.pop();
                return;
            }
        }
    }
}
