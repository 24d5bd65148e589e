// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

import "./MultiToken.sol";

/// The auctioneer: auctions and offers for tokens of other contracts, priced in gold.
/// It keeps the bids; the seller settles by handing the token over outside the contract.
contract QvAuctioner {
    struct AuctionSlot {
        address userAddress;
        uint256 priceInGold;
    }

    struct Sale {
        address seller;
        uint256 endsAt;
        bool auction;
        bool open;
    }

    address public Gold_Contract;
    uint256 public commissionToPlatform = 2;
    address private _admin;

    mapping(address => mapping(uint256 => Sale)) private _sales;
    mapping(address => mapping(uint256 => AuctionSlot[])) private _slots;

    constructor() {
        _admin = msg.sender;
    }

    function name() public pure returns (string memory) {
        return "QV Auctioner";
    }

    function changeGoldContract(address _newAddr) public {
        require(msg.sender == _admin, "Caller is not the owner");
        Gold_Contract = _newAddr;
    }

    function changePercentage(uint256 _servicePercentage) public {
        require(msg.sender == _admin, "Caller is not the owner");
        require(_servicePercentage <= 100, "Percentage exceeds 100");
        commissionToPlatform = _servicePercentage;
    }

    function startAuction(address _contractAddr, uint256 _tokenId, uint256 _daysToEnd) public {
        _open(_contractAddr, _tokenId, true, block.timestamp + _daysToEnd * 1 days);
    }

    function openForOffer(address _contractAddr, uint256 _tokenId) public {
        _open(_contractAddr, _tokenId, false, 0);
    }

    function makeBid(address _contractAddr, uint256 _tokenId, uint256 priceInGold) public {
        Sale storage sale = _sales[_contractAddr][_tokenId];
        require(sale.open && sale.auction, "Token is not on auction");
        require(block.timestamp < sale.endsAt, "Auction has ended");
        AuctionSlot[] storage slots = _slots[_contractAddr][_tokenId];
        require(slots.length == 0 || priceInGold > slots[slots.length - 1].priceInGold, "Bid is too low");
        _pay(priceInGold);
        slots.push(AuctionSlot(msg.sender, priceInGold));
    }

    function makeAnOffer(address _contractAddr, uint256 _tokenId, uint256 goldOffer) public {
        Sale storage sale = _sales[_contractAddr][_tokenId];
        require(sale.open && !sale.auction, "Token is not open for offers");
        _pay(goldOffer);
        _slots[_contractAddr][_tokenId].push(AuctionSlot(msg.sender, goldOffer));
    }

    function chooseOfferAndEnd(address _contractAddr, uint256 _tokenId, uint256 offerNumber) public {
        Sale storage sale = _sales[_contractAddr][_tokenId];
        require(sale.open && msg.sender == sale.seller, "Only the seller can choose");
        require(offerNumber < _slots[_contractAddr][_tokenId].length, "No such offer");
        _close(_contractAddr, _tokenId);
    }

    function endAuction(address _contractAddr, uint256 _tokenId) public {
        Sale storage sale = _sales[_contractAddr][_tokenId];
        require(sale.open && sale.auction, "Token is not on auction");
        require(msg.sender == sale.seller || block.timestamp >= sale.endsAt, "Auction is still running");
        _close(_contractAddr, _tokenId);
    }

    function showTimeToEnd(address _contractAddr, uint256 _tokenId) public view returns (uint256) {
        Sale storage sale = _sales[_contractAddr][_tokenId];
        if (!sale.auction || block.timestamp >= sale.endsAt) return 0;
        return sale.endsAt - block.timestamp;
    }

    function showTokenOffers(address _contractAddr, uint256 _tokenId) public view returns (AuctionSlot[] memory) {
        return _slots[_contractAddr][_tokenId];
    }

    function _open(address contractAddr, uint256 tokenId, bool auction, uint256 endsAt) private {
        require(IMultiToken(contractAddr).balanceOf(msg.sender, tokenId) > 0, "Seller must own the token");
        require(!_sales[contractAddr][tokenId].open, "Token is already offered");
        _sales[contractAddr][tokenId] = Sale(msg.sender, endsAt, auction, true);
        delete _slots[contractAddr][tokenId];
    }

    function _pay(uint256 gold) private view {
        if (Gold_Contract == address(0)) return;
        require(IMultiToken(Gold_Contract).balanceOf(msg.sender, 0) >= gold, "Not enough gold");
    }

    function _close(address contractAddr, uint256 tokenId) private {
        delete _sales[contractAddr][tokenId];
    }
}
